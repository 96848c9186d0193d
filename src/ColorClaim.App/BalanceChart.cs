/*
 * Draws measured difficulty against list position with ScottPlot and saves the picture as a PNG.
 * Write builds a single Plot in layers: a grey line, then one marker set per kind from
 * LevelCatalog, then larger open triangles around spikes and breathers. Points adds each marker
 * set along with its legend entry. The image is rendered in memory first and reaches the path
 * through AtomicFile only at the end.
 */
using ScottPlot;
using AtomicFile = ColorClaim.Engine.AtomicFile;

namespace ColorClaim.App;

/// <summary>The balance report's picture: difficulty over the list position, each kind in a colour and a shape of
/// its own that stay apart for colour-blind eyes, spikes and breathers marked.</summary>
public static class BalanceChart
{
    public const int Width = 1200;
    public const int Height = 600;

    // The kinds' looks, in registration order (territory, fill colour, then any others).
    private static readonly (ScottPlot.Color Color, MarkerShape Shape)[] KindLooks =
    [
        (Color.FromHex("#0072B2"), MarkerShape.FilledCircle),
        (Color.FromHex("#E69F00"), MarkerShape.FilledSquare),
        (Color.FromHex("#CC79A7"), MarkerShape.FilledDiamond),
        (Color.FromHex("#56B4E9"), MarkerShape.FilledTriangleUp),
    ];
    private static readonly ScottPlot.Color Spike = Color.FromHex("#D55E00");
    private static readonly ScottPlot.Color Breather = Color.FromHex("#009E73");

    /// <summary>Draws the chart of <paramref name="rows"/> (in list order) and writes it as a PNG to <paramref name="path"/>.</summary>
    public static void Write(IReadOnlyList<BalanceRow> rows, string path)
    {
        var plot = new Plot();
        var measured = rows.Where(r => r.Difficulty is not null).ToList();
        if (measured.Count > 1)
        {
            // Rows without a difficulty are left out, so the line runs straight across their
            // positions.
            var line = plot.Add.ScatterLine(measured.Select(r => (double)r.Position).ToArray(), measured.Select(r => r.Difficulty!.Value).ToArray());
            line.Color = Colors.Gray.WithAlpha(0.6);
            line.LineWidth = 1.5f;
        }
        var kinds = Content.LevelCatalog.Kinds;
        for (int k = 0; k < kinds.Count; k++)
        {
            // The looks repeat after the fourth kind: k = 4 gets the blue circle of k = 0 again.
            var (color, shape) = KindLooks[k % KindLooks.Length];
            Points(plot, measured.Where(r => r.Kind == kinds[k].Name), color, shape, 10, kinds[k].Label);
        }
        var spikes = new List<BalanceRow>();
        var breathers = new List<BalanceRow>();
        // Starts at 1 because each row is judged against its direct predecessor in the full list,
        // so the first row is never marked.
        for (int i = 1; i < rows.Count; i++)
        {
            if (rows[i].IsSpikeAfter(rows[i - 1])) spikes.Add(rows[i]);
            if (rows[i].IsBreatherAfter(rows[i - 1])) breathers.Add(rows[i]);
        }
        Points(plot, spikes, Spike, MarkerShape.OpenTriangleUp, 22, $"spike (rise over {BalanceRow.SpikeRise:0.00})");
        Points(plot, breathers, Breather, MarkerShape.OpenTriangleDown, 22, $"breather (fall over {BalanceRow.BreatherFall:0.00})");

        plot.Title("Difficulty over the level list");
        plot.XLabel("list position");
        plot.YLabel("difficulty (chance a random player loses)");
        // Ten rows give an x range of -0.5 to 9.5; Math.Max keeps an empty list at -0.5 to 0.5
        // instead of zero width.
        plot.Axes.SetLimits(-0.5, Math.Max(1, rows.Count) - 0.5, -0.02, 1.05);
        plot.ShowLegend(Alignment.UpperLeft);
        AtomicFile.WriteAllBytes(path, plot.GetImageBytes(Width, Height, ImageFormat.Png));
    }

    /// <summary>
    /// Every row passed in must have a difficulty, since reading a null one throws.
    /// </summary>
    private static void Points(Plot plot, IEnumerable<BalanceRow> rows, ScottPlot.Color color, MarkerShape shape, float size, string label)
    {
        var list = rows.ToList();
        // An empty set adds no markers and therefore no legend entry.
        if (list.Count == 0) return;
        var markers = plot.Add.Markers(list.Select(r => (double)r.Position).ToArray(), list.Select(r => r.Difficulty!.Value).ToArray(), shape, size, color);
        markers.LegendText = label;
        if (shape is MarkerShape.OpenTriangleUp or MarkerShape.OpenTriangleDown) markers.MarkerLineWidth = 2.5f;
    }
}
