using System.Numerics;

namespace ColorClaim.Content.Fluid.Models;

/// <summary>
/// The silhouettes of the fill-colour models, as a player sees them on screen: x to the right, y up, drawn
/// counter-clockwise. Each is a single closed outline with no holes and no part thinner than the bevel.
/// </summary>
public static class ModelOutlines
{
    public static Vector2[] Heart()
    {
        // The classic heart curve; the cusp of the notch is cut by a short flat so the bevel can follow it.
        const int n = 160;
        const float cut = 0.16f;
        var points = new List<Vector2>(n + 2);
        for (int i = 0; i <= n; i++)
        {
            float t = MathF.Tau - cut - (MathF.Tau - 2f * cut) * i / n; // decreasing t walks counter-clockwise
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            points.Add(new Vector2(x, y));
        }
        return points.ToArray();
    }

    public static Vector2[] Star()
    {
        // Five points, the top one up; tips and valleys slightly rounded so the bevel stays inside the arms.
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 1f : 0.45f;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return RoundCorners(corners, 0.06f, 4);
    }

    public static Vector2[] Fish()
    {
        // An oval body facing right with a forked tail on the left.
        var points = new List<Vector2>();
        var centre = new Vector2(0.35f, 0f);
        const float rx = 1.55f, ry = 0.95f;
        Vector2 Body(float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            // A slightly pointed nose: the front half is narrowed towards the tip.
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            float squeeze = cos > 0 ? 1f - 0.25f * cos * cos : 1f;
            return centre + new Vector2(rx * cos, ry * sin * squeeze);
        }
        for (float d = 0; d <= 155; d += 5) points.Add(Body(d));
        points.Add(new Vector2(-1.75f, 0.55f));
        points.Add(new Vector2(-2.25f, 1.0f));
        points.Add(new Vector2(-2.05f, 0.35f));
        points.Add(new Vector2(-1.95f, 0f));
        points.Add(new Vector2(-2.05f, -0.35f));
        points.Add(new Vector2(-2.25f, -1.0f));
        points.Add(new Vector2(-1.75f, -0.55f));
        for (float d = 205; d < 360; d += 5) points.Add(Body(d));
        return points.ToArray();
    }

    public static Vector2[] Apple()
    {
        // A round body with a dimple on top, a stem, and a leaf off the stem to the right.
        var points = new List<Vector2>();
        static Vector2 Body(float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            // Angles from straight up and from straight down, in (-pi, pi].
            float fromTop = MathF.IEEERemainder(a - MathF.PI / 2f, MathF.Tau);
            float fromBottom = MathF.IEEERemainder(a + MathF.PI / 2f, MathF.Tau);
            float r = 1f - 0.2f * MathF.Exp(-fromTop * fromTop / 0.09f) - 0.07f * MathF.Exp(-fromBottom * fromBottom / 0.05f);
            float widen = 1f + 0.08f * MathF.Sin(a); // a little wider at the shoulders
            return new Vector2(MathF.Cos(a) * r * widen * 1.05f, MathF.Sin(a) * r);
        }
        // Round the body from the left of the stem to its right, then up the leaf and the stem.
        for (float d = 98; d <= 442; d += 4) points.Add(Body(d));
        points.Add(new Vector2(0.08f, 0.95f));
        points.Add(new Vector2(0.24f, 0.95f));
        points.Add(new Vector2(0.44f, 1.0f));
        points.Add(new Vector2(0.62f, 1.12f));
        points.Add(new Vector2(0.72f, 1.27f));
        points.Add(new Vector2(0.55f, 1.32f));
        points.Add(new Vector2(0.34f, 1.28f));
        points.Add(new Vector2(0.17f, 1.19f));
        points.Add(new Vector2(0.09f, 1.13f));
        points.Add(new Vector2(0.1f, 1.36f));
        points.Add(new Vector2(0.0f, 1.42f));
        points.Add(new Vector2(-0.09f, 1.37f));
        points.Add(new Vector2(-0.08f, 0.9f));
        return points.ToArray();
    }

    public static Vector2[] House()
    {
        // Walls, a roof with eaves, and a chimney on the left slope.
        return
        [
            new(-1.35f, -1.5f), new(1.35f, -1.5f), new(1.35f, 0.25f), new(1.75f, 0.25f), new(0f, 1.8f),
            new(-0.75f, 1.137f), new(-0.75f, 1.6f), new(-1.15f, 1.6f), new(-1.15f, 0.784f),
            new(-1.75f, 0.25f), new(-1.35f, 0.25f),
        ];
    }

    public static Vector2[] CatHead()
    {
        // A wide round face with two pointed ears.
        var points = new List<Vector2>();
        static Vector2 Face(float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            float sin = MathF.Sin(a);
            return new Vector2(1.55f * MathF.Cos(a), 1.25f * sin * (sin < 0 ? 0.9f : 1f));
        }
        for (float d = -90; d <= 30; d += 5) points.Add(Face(d));
        points.Add(new Vector2(1.38f, 1.3f));
        points.Add(new Vector2(1.3f, 1.95f));
        points.Add(new Vector2(1.15f, 1.93f));
        points.Add(new Vector2(0.5f, 1.2f));
        for (float d = 75; d <= 105; d += 5) points.Add(Face(d));
        points.Add(new Vector2(-0.5f, 1.2f));
        points.Add(new Vector2(-1.15f, 1.93f));
        points.Add(new Vector2(-1.3f, 1.95f));
        points.Add(new Vector2(-1.38f, 1.3f));
        for (float d = 150; d < 270; d += 5) points.Add(Face(d));
        return points.ToArray();
    }

    public static Vector2[] Drop()
    {
        // A raindrop: round below, drawn up to a blunt point on top.
        var points = new List<Vector2>();
        for (float d = -90; d < 270; d += 4)
        {
            float a = d * MathF.PI / 180f;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            // The upper half narrows towards the tip as it rises.
            float narrow = sin > 0 ? 1f - 0.7f * sin * sin : 1f;
            float lift = sin > 0 ? 1f + 0.9f * sin : 1f;
            points.Add(new Vector2(cos * narrow, sin * lift));
        }
        return points.ToArray();
    }

    public static Vector2[] Cloud()
    {
        // Five puffs over a flat base: the outline follows the outermost of several circles.
        (Vector2 c, float r)[] puffs =
        [
            (new(-1.15f, -0.1f), 0.55f), (new(-0.5f, 0.35f), 0.7f), (new(0.35f, 0.5f), 0.8f),
            (new(1.1f, 0.05f), 0.6f), (new(0f, -0.2f), 0.65f),
        ];
        var points = new List<Vector2>();
        for (float d = 0; d < 360; d += 2.5f)
        {
            float a = d * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The farthest point of the union of the puffs along this ray from the centre.
            float far = 0f;
            foreach (var (c, r) in puffs)
            {
                float b = Vector2.Dot(dir, c);
                float disc = b * b - (c.LengthSquared() - r * r);
                if (disc >= 0) far = MathF.Max(far, b + MathF.Sqrt(disc));
            }
            // A flat base: the bottom is cut straight.
            var p = dir * far;
            if (p.Y < -0.55f) p = dir * (-0.55f / dir.Y);
            points.Add(p);
        }
        return points.ToArray();
    }

    public static Vector2[] Leaf()
    {
        // A pointed lens leaning to the right: up one side and down the other, the ends rounded a little.
        var points = new List<Vector2>();
        const int n = 40;
        for (int i = 0; i <= n; i++)
        {
            float t = -1f + 2f * i / n;
            points.Add(new Vector2(0.7f * (1f - t * t) + 0.25f * t, 1.3f * t));
        }
        for (int i = n - 1; i > 0; i--)
        {
            float t = -1f + 2f * i / n;
            points.Add(new Vector2(-0.7f * (1f - t * t) + 0.25f * t, 1.3f * t));
        }
        return RoundCorners(points.ToArray(), 0.03f, 2);
    }

    public static Vector2[] Shield()
    {
        // A flat top with rounded shoulders, its sides bowing out down to a point.
        var corners = new List<Vector2> { new(0f, 1.25f), new(-1.1f, 1.1f) };
        const int n = 14;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI / 2f * i / n;
            corners.Add(new Vector2(-1.1f * MathF.Cos(a), 0.2f - 1.7f * MathF.Sin(a)));
        }
        corners.Add(new Vector2(0f, -1.5f));
        for (int i = n - 1; i >= 0; i--)
        {
            float a = MathF.PI / 2f * i / n;
            corners.Add(new Vector2(1.1f * MathF.Cos(a), 0.2f - 1.7f * MathF.Sin(a)));
        }
        corners.Add(new Vector2(1.1f, 1.1f));
        return RoundCorners(corners.ToArray(), 0.05f, 3);
    }

    public static Vector2[] Flower()
    {
        // Six round petals about a round heart.
        var points = new List<Vector2>();
        for (float d = 0; d < 360; d += 2f)
        {
            float a = d * MathF.PI / 180f;
            float r = 0.72f + 0.28f * MathF.Pow(MathF.Abs(MathF.Cos(3f * a)), 0.7f);
            points.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return points.ToArray();
    }

    public static Vector2[] Gem()
    {
        // A cut stone: a flat table, angled crown, and a pavilion down to a point.
        return RoundCorners(
        [
            new(0f, -1.3f), new(1.2f, 0.25f), new(0.75f, 0.85f), new(-0.75f, 0.85f), new(-1.2f, 0.25f),
        ], 0.08f, 3);
    }

    /// <summary>Replaces each corner by a short arc of <paramref name="segments"/> pieces, <paramref name="radius"/> in from the corner.</summary>
    public static Vector2[] RoundCorners(Vector2[] corners, float radius, int segments)
    {
        var result = new List<Vector2>();
        int n = corners.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n];
            var c = corners[i];
            var next = corners[(i + 1) % n];
            var a = c + Vector2.Normalize(prev - c) * radius;
            var b = c + Vector2.Normalize(next - c) * radius;
            // A quadratic curve through the corner's neighbourhood: from a, pulled towards c, to b.
            for (int s = 0; s <= segments; s++)
            {
                float t = s / (float)segments;
                result.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b);
            }
        }
        return result.ToArray();
    }
}
