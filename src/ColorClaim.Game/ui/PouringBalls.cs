using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>
/// The start screen's little live scene: balls in the players' colours pour from a swinging spout into a tray and
/// pile up, column by column; when the tray is full it empties and the pour begins again. Flat circles, a few
/// dozen at most, so it costs next to nothing to draw.
/// </summary>
public sealed class PouringBalls : Graphic
{
    public Color[] colors = [new(0.9f, 0.22f, 0.21f, 1f), new(0.12f, 0.53f, 0.9f, 1f), new(0.26f, 0.63f, 0.28f, 1f), new(0.99f, 0.85f, 0.21f, 1f)];
    public Color trayColor = new(1f, 1f, 1f, 0.14f);
    /// <summary>Columns of balls across the tray; the ball size follows from it.</summary>
    public int columns = 9;
    public float secondsPerBall = 0.16f;
    /// <summary>Fall speed gained per second, in tray heights.</summary>
    public float gravity = 3.2f;

    private struct Ball
    {
        public float X, Y, Vy;
        public int Column, Color;
        public bool Resting;
    }

    private readonly List<Ball> balls = new();
    private int[] heights = [];
    private float untilNext, time, emptying = -1f;

    /// <summary>Balls in the tray and in the air (for tests).</summary>
    public int BallCount => balls.Count;

    protected override void OnEnabled()
    {
        balls.Clear();
        heights = new int[Math.Max(1, columns)];
        emptying = -1f;
    }

    protected override void OnFrame()
    {
        // With less motion asked for, the tray stays as it is.
        if (Motion.Reduced) return;
        float dt = Math.Min(Scene.Time.DeltaTime, 0.1f);
        time += dt;
        if (heights.Length == 0) heights = new int[Math.Max(1, columns)];
        var rect = Layout?.Rect ?? default;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        float d = 1f / heights.Length;
        // In tray heights: a ball's diameter, and how many fit one above the other.
        float dh = d * rect.Width / rect.Height;
        int rows = Math.Max(1, (int)(0.8f / dh));

        if (emptying >= 0f)
        {
            emptying += dt;
            if (emptying > 0.6f) OnEnabled();
            return;
        }
        untilNext -= dt;
        if (untilNext <= 0f)
        {
            untilNext = secondsPerBall;
            // The spout swings across the tray; a ball lands in the column under it.
            float spout = 0.5f + 0.42f * MathF.Sin(time * 1.3f);
            int column = Math.Clamp((int)(spout / d), 0, heights.Length - 1);
            balls.Add(new Ball { X = (column + 0.5f) * d, Y = 0.5f * dh, Column = column, Color = balls.Count % Math.Max(1, colors.Length) });
        }
        bool full = false;
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            if (b.Resting) continue;
            b.Vy += gravity * dt;
            b.Y += b.Vy * dt;
            float floor = 1f - (heights[b.Column] + 0.5f) * dh;
            if (b.Y >= floor)
            {
                b.Y = floor;
                b.Resting = true;
                heights[b.Column]++;
                if (heights[b.Column] >= rows) full = true;
            }
            balls[i] = b;
        }
        if (full) emptying = 0f;
    }

    protected override void Describe(UIDrawList into, UIRect screenRect, Canvas canvas)
    {
        if (screenRect.Width <= 0 || screenRect.Height <= 0 || heights.Length == 0) return;
        float d = screenRect.Width / heights.Length;
        into.RoundedRectangle(new UIRect(screenRect.X - d * 0.2f, screenRect.Y - d * 0.2f,
            screenRect.Width + d * 0.4f, screenRect.Height + d * 0.4f), 0.12f, trayColor);
        // Emptying: the pile sinks out of the tray's bottom.
        float sink = emptying > 0f ? emptying / 0.6f * screenRect.Height : 0f;
        float r = d * 0.47f;
        foreach (var b in balls)
        {
            var c = new Vector2(screenRect.X + b.X * screenRect.Width, screenRect.Y + b.Y * screenRect.Height + sink);
            if (c.Y - r > screenRect.Bottom) continue;
            var color = colors.Length > 0 ? colors[b.Color % colors.Length] : Color.White;
            into.RoundedRectangle(new UIRect(c.X - r, c.Y - r, 2f * r, 2f * r), 1f, color);
        }
    }
}
