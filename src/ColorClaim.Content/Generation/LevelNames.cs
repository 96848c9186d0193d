using ColorClaim.Engine;

namespace ColorClaim.Content.Generation;

/// <summary>
/// Names for generated levels, made from our own word lists: "Copper meadow", "Lantern of the tide",
/// "Quiet harbour". Each name is drawn once per run; the lists give far more names than a run may ask for.
/// </summary>
public sealed class LevelNames
{
    private static readonly string[] Adjectives =
    [
        "Amber", "Autumn", "Bold", "Brave", "Bright", "Brisk", "Calm", "Candy", "Clever", "Copper", "Cosy", "Crimson",
        "Crystal", "Dancing", "Dizzy", "Dusky", "Early", "Emerald", "Fancy", "Far", "Feather", "Fizzy", "Friendly",
        "Gentle", "Giddy", "Golden", "Grand", "Happy", "Hidden", "Honey", "Humble", "Jolly", "Lazy", "Little",
        "Lively", "Lucky", "Marble", "Mellow", "Merry", "Midnight", "Minty", "Misty", "Modest", "Mossy", "Narrow",
        "Nimble", "Noble", "Odd", "Paper", "Patient", "Peppery", "Plucky", "Polished", "Proud", "Quick", "Quiet",
        "Rosy", "Rustic", "Sandy", "Secret", "Silent", "Silver", "Sleepy", "Sly", "Snowy", "Spicy", "Steady",
        "Stormy", "Sunny", "Swift", "Tidy", "Tiny", "Twisty", "Velvet", "Wandering", "Whistling", "Wild", "Windy",
        "Winter", "Wise",
    ];

    private static readonly string[] Nouns =
    [
        "acorn", "anchor", "archway", "badger", "bakery", "balcony", "beacon", "bramble", "bridge", "brook", "burrow",
        "canal", "canyon", "castle", "cellar", "chapel", "circus", "cloister", "clover", "comet", "corner",
        "cottage", "courtyard", "crossing", "dune", "estate", "ferry", "fjord", "garden", "gate", "glade", "grove",
        "hamlet", "harbour", "haystack", "hedge", "hollow", "island", "kettle", "kingdom", "ladder", "lagoon",
        "lantern", "lighthouse", "maze", "meadow", "mill", "moor", "orchard", "parade", "pasture", "pavilion",
        "pebble", "quarry", "quay", "riverbank", "rooftop", "sandbank", "shore", "square", "stable", "staircase",
        "terrace", "thicket", "tower", "trail", "valley", "village", "vineyard", "wharf", "willow", "windmill",
    ];

    private static readonly string[] Things =
    [
        "the bees", "the brave", "the compass", "the crows", "the dawn", "the dusk", "the echo", "the falcon",
        "the fox", "the gulls", "the hare", "the harvest", "the heron", "the hills", "the lamps", "the lanterns",
        "the marsh", "the moon", "the otter", "the owls", "the pines", "the rain", "the reeds", "the river",
        "the robin", "the sails", "the seasons", "the shells", "the sparrows", "the stars", "the storm", "the sun",
        "the thaw", "the tide", "the wind", "the wolves", "ten doors", "seven bells", "three kings", "two rivers",
        "a thousand steps", "many colours", "the morning", "the evening", "the painter", "the weaver",
    ];

    /// <summary>The longest name drawn: the level checker's limit, so a name fits its label under the level number.</summary>
    public const int MaxLength = 24;

    private readonly UniformRandom random;
    private readonly HashSet<string> used = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="taken">Names that must not be drawn (the shipped levels', say).</param>
    public LevelNames(UniformRandom random, IEnumerable<string>? taken = null)
    {
        this.random = random;
        if (taken is not null) used.UnionWith(taken);
    }

    /// <summary>How many different names the lists can make.</summary>
    public static int Capacity => All().Count();

    /// <summary>A name not drawn before in this run.</summary>
    public string Next()
    {
        for (int attempt = 0; attempt < 64; attempt++)
        {
            string name = Draw();
            if (name.Length <= MaxLength && used.Add(name)) return name;
        }
        // The lists are nearly spent: walk them in order for the first name left.
        foreach (var name in All())
            if (used.Add(name)) return name;

        throw new InvalidOperationException($"every one of the {Capacity} level names is taken");
    }

    private string Draw()
    {
        int pattern = random.Next(4);
        if (pattern < 2) return $"{Adjectives[random.Next(Adjectives.Length)]} {Nouns[random.Next(Nouns.Length)]}";
        int first = random.Next(Nouns.Length);
        string noun = Capital(Nouns[first]);
        if (pattern == 2) return $"{noun} of {Things[random.Next(Things.Length)]}";
        string other = Nouns[(first + 1 + random.Next(Nouns.Length - 1)) % Nouns.Length];
        return $"{noun} and {other}";
    }

    private static IEnumerable<string> All() => Every().Where(n => n.Length <= MaxLength);

    private static IEnumerable<string> Every()
    {
        foreach (var a in Adjectives)
            foreach (var n in Nouns)
                yield return $"{a} {n}";
        foreach (var n in Nouns)
            foreach (var t in Things)
                yield return $"{Capital(n)} of {t}";
        foreach (var n in Nouns)
            foreach (var m in Nouns)
                if (n != m) yield return $"{Capital(n)} and {m}";
    }

    private static string Capital(string word) => char.ToUpperInvariant(word[0]) + word[1..];

    /// <summary>A file name part for a level name: "Lantern of the tide" is "lantern-of-the-tide".</summary>
    public static string Slug(string name)
    {
        var chars = name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray();
        var slug = new string(chars);
        while (slug.Contains("--", StringComparison.Ordinal)) slug = slug.Replace("--", "-", StringComparison.Ordinal);
        return slug.Trim('-');
    }
}
