/*
 * Covers the marks on the results screen and the alternative player colours. The first class feeds
 * scores through a bar to decide ties and labels the player's row. The second simulates how
 * colours look under three colour-vision deficiencies, takes the distance of the closest pair, and
 * compares it with one shared threshold for both the authored and the replacement colours. It also
 * checks that a material can be switched to the replacement colour and back.
 */
using ColorClaim.Engine;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Tests.UI;

public class ResultMarksTests
{
    /// <summary>
    /// The order matters: a colour's index here is also the index of its score, and the player is
    /// identified by colour alone.
    /// </summary>
    private static readonly Color[] Colors = [BarFixture.Red, BarFixture.Blue, BarFixture.Green];

    [Theory]
    [InlineData(new[] { 10, 10, 7 }, 0, true)]
    [InlineData(new[] { 10, 12, 12 }, 1, true)]
    [InlineData(new[] { 10, 9, 9 }, 0, false)]
    [InlineData(new[] { 9, 10, 10 }, 0, false)] // the others tie above the player: a loss, not a tie for the player
    [InlineData(new[] { 0, 0, 0 }, 2, true)]
    public void A_tie_is_the_players_score_shared_at_the_top(int[] scores, int player, bool tie)
    {
        var f = new BarFixture();
        f.Bar.Init(Colors);
        f.Bar.UpdateValues(scores);
        Assert.Equal(tie, ResultMarks.IsTieAtTop(f.Bar, Colors[player]));
    }

    [Fact]
    public void The_players_row_and_only_it_says_You()
    {
        var f = new BarFixture();
        f.Results.Init(Colors, [0.2f, 0.5f, 0.3f]);
        // Gives each row a name label by reusing its percent label, so the marks overwrite the
        // percentages and the other rows must read as empty.
        foreach (var row in f.Results.playersResults) row.nameText = row.percentText;
        ResultMarks.MarkPlayer(f.Results, BarFixture.Blue);
        Assert.Equal(["", ResultMarks.You, ""], f.Results.playersResults.Select(r => r.nameText!.Text));
        // With no player colour, the earlier mark has to be cleared as well.
        ResultMarks.MarkPlayer(f.Results, null);
        Assert.All(f.Results.playersResults, r => Assert.Equal("", r.nameText!.Text));
    }
}

public class PlayerPaletteTests
{
    // Colour-vision deficiency simulation (full severity) on linear RGB, rows of the usual 3x3 matrices.
    private static readonly float[][,] Deficiencies =
    [
        new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }, // protan
        new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }, // deutan
        new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }, // tritan
    ];

    /// <summary>
    /// Undoes the sRGB transfer curve, since the matrices apply to linear light: a straight line
    /// near black, a power curve above it.
    /// </summary>
    private static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Multiplies the linear colour by the matrix. Rows with negative weights can leave the 0 to 1
    /// range, hence the clamp.
    /// </summary>
    private static (float, float, float) Seen(Color c, float[,] m)
    {
        float r = Lin(c.r), g = Lin(c.g), b = Lin(c.b);
        float Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0f, 1f);
        return (Row(0), Row(1), Row(2));
    }

    private static float Distance((float, float, float) a, (float, float, float) b) =>
        MathF.Sqrt((a.Item1 - b.Item1) * (a.Item1 - b.Item1) + (a.Item2 - b.Item2) * (a.Item2 - b.Item2) + (a.Item3 - b.Item3) * (a.Item3 - b.Item3));

    /// <summary>
    /// Compares each unordered pair once, so six colours make 15 pairs. Fewer than two colours
    /// return float.MaxValue, which would pass any minimum check.
    /// </summary>
    private static float Closest(IReadOnlyList<Color> colors, float[,] m)
    {
        float min = float.MaxValue;
        for (int i = 0; i < colors.Count; i++)
            for (int j = i + 1; j < colors.Count; j++)
                min = MathF.Min(min, Distance(Seen(colors[i], m), Seen(colors[j], m)));
        return min;
    }

    private static readonly Color[] Authored =
        new[] { "#E53935", "#1E88E5", "#43A047", "#FDD835", "#8E24AA", "#FB8C00" }.Select(Hex).ToArray();

    /// <summary>
    /// Skips the leading '#' and reads two hex digits per channel: E5 is 229, and 229 / 255 is
    /// about 0.898.
    /// </summary>
    private static Color Hex(string h) => new(Convert.ToInt32(h[1..3], 16) / 255f, Convert.ToInt32(h[3..5], 16) / 255f, Convert.ToInt32(h[5..7], 16) / 255f);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_colour_blind_palette_keeps_every_two_player_colours_apart_under_each_deficiency(int deficiency)
    {
        var m = Deficiencies[deficiency];
        var safe = Authored.Select(PlayerPalette.ColorBlind).ToList();
        Assert.Equal(safe.Count, safe.Distinct().Count());
        Assert.True(Closest(safe, m) > MinApart, $"closest pair {Closest(safe, m)} apart");
    }

    /// <summary>
    /// Shared by two opposing tests: raising it makes the palette check stricter and the
    /// authored-colour check looser, and lowering it does the reverse.
    /// </summary>
    private const float MinApart = 0.06f;

    [Fact]
    public void The_authored_colours_are_what_the_palette_is_for_red_and_green_meet_for_deuteranopes()
    {
        // The measure above is one that sees the fault the palette fixes.
        Assert.True(Closest(Authored, Deficiencies[1]) < MinApart, $"authored closest pair {Closest(Authored, Deficiencies[1])}");
    }

    [Fact]
    public void Switching_the_palette_back_restores_the_authored_colour()
    {
        var m = new Engine.Rendering.Material("p", Engine.Rendering.Material.DefaultShader, Authored[0]);
        PlayerPalette.Apply(m, true);
        // Applying twice must give the same result as once, so the replacement has to come from
        // the authored colour and not from the colour already replaced.
        PlayerPalette.Apply(m, true);
        Assert.Equal(PlayerPalette.ColorBlind(Authored[0]), m.Color);
        PlayerPalette.Apply(m, false);
        Assert.Equal(Authored[0], m.Color);
    }
}
