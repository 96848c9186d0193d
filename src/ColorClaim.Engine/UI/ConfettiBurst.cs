using System.Numerics;

namespace ColorClaim.Engine.UI;

/// <summary>
/// A confetti burst on a canvas, simulated on the game clock: each time the object is shown, two cannons at the
/// lower corners of its rectangle fire pieces up and inward; gravity pulls them down, air drag slows them, and
/// they spin, flutter and fade out at the end of their lifetime. The particles are plain data for drawing.
/// </summary>
public sealed class ConfettiBurst : Graphic
{
    private readonly List<ConfettiParticle> particles = new();

    public int Count { get; set; } = 140;
    /// <summary>Canvas units per second squared, downwards.</summary>
    public float Gravity { get; set; } = 1400f;
    /// <summary>Fraction of the speed lost per second to air; with gravity it sets how slowly pieces drift down.</summary>
    public float Drag { get; set; } = 2.5f;
    public float MinSpeed { get; set; } = 3200f;
    public float MaxSpeed { get; set; } = 4600f;
    public float MinLifetime { get; set; } = 1.8f;
    public float MaxLifetime { get; set; } = 3.0f;
    public Vector2 MinSize { get; set; } = new(18f, 10f);
    public Vector2 MaxSize { get; set; } = new(34f, 18f);

    public Color[] Palette { get; set; } =
    [
        new(1f, 0.36f, 0.42f), new(1f, 0.78f, 0.2f), new(0.3f, 0.8f, 0.45f),
        new(0.25f, 0.6f, 1f), new(0.7f, 0.45f, 1f), new(1f, 0.55f, 0.2f),
    ];

    public IReadOnlyList<ConfettiParticle> Particles => particles;

    /// <summary>True while any piece is still alive.</summary>
    public bool IsPlaying => particles.Count > 0;

    protected override void OnEnabled() => Burst();

    protected override void OnDisabled() => particles.Clear();

    protected override void OnFrame() => Advance(Scene.Time.DeltaTime);

    /// <summary>Fires a fresh burst, replacing any pieces still flying.</summary>
    public void Burst()
    {
        particles.Clear();
        var rect = Layout?.Rect ?? new UIRect(0f, 0f, Canvas.DefaultReferenceResolution.X, Canvas.DefaultReferenceResolution.Y);
        var rng = Scene.Random;
        for (int i = 0; i < Count; i++)
        {
            bool left = i % 2 == 0;
            var origin = new Vector2(left ? rect.X : rect.Right, rect.Bottom);
            // Up and inward: 50 to 80 degrees above the horizontal.
            float elevation = rng.Range(50f, 80f) * MathUtil.Deg2Rad;
            float speed = rng.Range(MinSpeed, MaxSpeed);
            var dir = new Vector2(MathF.Cos(elevation) * (left ? 1f : -1f), -MathF.Sin(elevation));
            var palette = Palette.Length > 0 ? Palette : [Color.White];
            particles.Add(new ConfettiParticle
            {
                Position = origin,
                Velocity = dir * speed,
                Size = new Vector2(rng.Range(MinSize.X, MaxSize.X), rng.Range(MinSize.Y, MaxSize.Y)),
                Angle = rng.Range(0f, 360f),
                Spin = rng.Range(-540f, 540f),
                FlutterPhase = rng.Range(0f, MathF.Tau),
                FlutterSpeed = rng.Range(6f, 14f),
                Color = palette[rng.Next(palette.Length)],
                Age = 0f,
                Lifetime = rng.Range(MinLifetime, MaxLifetime),
            });
        }
    }

    protected internal override void Describe(UIDrawList into, UIRect screenRect, Canvas canvas)
    {
        float k = canvas.Scale;
        var tint = Color;
        foreach (var p in particles)
        {
            float alpha = p.Alpha * p.Color.a * tint.a;
            if (alpha <= 0f) continue;
            // The flutter turns the card edge-on and back: its drawn width follows |cos(phase)|.
            var size = new Vector2(MathF.Max(1f, p.Size.X * MathF.Abs(MathF.Cos(p.FlutterPhase)) * k), MathF.Max(1f, p.Size.Y * k));
            into.Quad(canvas.CanvasToScreen(p.Position), size, p.Angle, new Color(p.Color.r * tint.r, p.Color.g * tint.g, p.Color.b * tint.b, alpha));
        }
    }

    /// <summary>Moves every piece on by <paramref name="dt"/> seconds and drops the ones whose life is over.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f || particles.Count == 0) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity = (p.Velocity + new Vector2(0f, Gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            p.Angle = (p.Angle + p.Spin * dt) % 360f;
            p.FlutterPhase += p.FlutterSpeed * dt;
            particles[i] = p;
        }
    }
}
