using System.Globalization;
using System.Text;

namespace ColorClaim.Content.Generation;

/// <summary>
/// Writes a level file as the hand-made ones read: fields in the records' order, two spaces a level, numbers and
/// short number lists on one line ("position": [0.2, 0.1]), grid rows one to a line.
/// </summary>
public sealed class LevelJsonText
{
    /// <summary>A JSON value: an object (fields in order), a list, or a literal already in JSON form.</summary>
    public abstract record Node;

    public sealed record Obj(IReadOnlyList<(string Name, Node Value)> Fields) : Node;

    /// <summary>A list; <paramref name="Inline"/> writes it on one line.</summary>
    public sealed record List(IReadOnlyList<Node> Items, bool Inline) : Node;

    public sealed record Literal(string Json) : Node;

    public static Obj Object(params (string Name, Node Value)[] fields) => new(fields);

    public static Literal Text(string s) => new(Quote(s));

    public static Literal Bool(bool b) => new(b ? "true" : "false");

    public static Literal Number(int n) => new(n.ToString(CultureInfo.InvariantCulture));

    /// <summary>A number rounded to <paramref name="decimals"/> places, written shortest ("0.0023", "9.5", "0").</summary>
    public static Literal Number(double v, int decimals = 4)
    {
        double r = Math.Round(v, decimals, MidpointRounding.ToEven);
        if (r == 0) r = 0; // no "-0"
        return new((float)r == r ? ((float)r).ToString(CultureInfo.InvariantCulture) : r.ToString(CultureInfo.InvariantCulture));
    }

    public static List Numbers(IEnumerable<double> values, int decimals = 4) => new(values.Select(v => (Node)Number(v, decimals)).ToList(), true);

    public static List Ints(IEnumerable<int> values) => new(values.Select(v => (Node)Number(v)).ToList(), true);

    public static List Block(IEnumerable<Node> items) => new(items.ToList(), false);

    /// <summary>The file's text, ending in a newline.</summary>
    public static string Write(Node root)
    {
        var sb = new StringBuilder();
        Write(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, Node node, int depth)
    {
        switch (node)
        {
            case Literal l:
                sb.Append(l.Json);
                break;
            case List { Inline: true } list:
                sb.Append('[');
                for (int i = 0; i < list.Items.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Write(sb, list.Items[i], depth);
                }
                sb.Append(']');
                break;
            case List list:
                if (list.Items.Count == 0)
                {
                    sb.Append("[]");
                    break;
                }
                sb.Append("[\n");
                for (int i = 0; i < list.Items.Count; i++)
                {
                    Indent(sb, depth + 1);
                    Write(sb, list.Items[i], depth + 1);
                    sb.Append(i + 1 < list.Items.Count ? ",\n" : "\n");
                }
                Indent(sb, depth);
                sb.Append(']');
                break;
            case Obj o:
                sb.Append("{\n");
                for (int i = 0; i < o.Fields.Count; i++)
                {
                    Indent(sb, depth + 1);
                    sb.Append(Quote(o.Fields[i].Name)).Append(": ");
                    Write(sb, o.Fields[i].Value, depth + 1);
                    sb.Append(i + 1 < o.Fields.Count ? ",\n" : "\n");
                }
                Indent(sb, depth);
                sb.Append('}');
                break;
        }
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    private static void Indent(StringBuilder sb, int depth) => sb.Append(' ', 2 * depth);
}
