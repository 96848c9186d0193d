/*
 * Checks the pairing between level kinds and the templates they can run. ForeignTemplates crosses
 * LevelCatalog.Kinds with the registered template names and keeps the mismatches; each is written
 * into an otherwise good level, which must be refused on levelTemplate alone. Another test checks
 * the pairing itself, and the last sends one mismatch through LevelCatalog.Validate on a real
 * folder. The good levels come from the default levels folder through FirstShipped, except for the
 * lamp kind, which generates its own text.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ColorClaim.Content.Tests;

/// <summary>A level runs only on a controller of its own kind: a file naming another kind's template is refused
/// when the levels are checked, not left to time out in play. The kinds are every registered one, the tests' own
/// lamp kind among them.</summary>
public class LevelKindTests
{
    private static readonly LevelSources Shipped = new(LevelCatalog.DefaultDirectory, ContentTemplates.Levels);

    /// <summary>Every level kind with every template that belongs to another kind.</summary>
    public static TheoryData<string, string> ForeignTemplates()
    {
        // Built from the registries, so a newly registered kind or template is covered without
        // editing the test.
        var data = new TheoryData<string, string>();
        foreach (var kind in LevelCatalog.Kinds)
            foreach (var name in ContentTemplates.Levels.Names)
                if (ContentTemplates.Levels.TryGet(name, out var template) && !kind.Runs(template))
                    data.Add(kind.Name, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ForeignTemplates))]
    public void A_level_naming_another_kinds_template_is_refused_on_that_field(string kindName, string template)
    {
        var kind = LevelCatalog.Kinds.Single(k => k.Name == kindName);
        // The lamp kind belongs to the tests, so its level text is generated; for any other kind
        // the default list must hold at least one entry.
        var (file, json) = kind == LampKind.LampLevelFile.Kind ? ("lamps.json", LampKind.LampLevelFile.Json(3, 1)) : FirstShipped(kind);
        var node = JsonNode.Parse(json)!;
        // Only this value changes, so the single error expected below can come from nothing but
        // the template.
        node["levelTemplate"] = template;

        var errors = new List<LevelFileError>();
        Assert.Null(kind.Read(file, node.ToJsonString(), Shipped, errors));

        var error = Assert.Single(errors);
        Assert.Equal("levelTemplate", error.Field);
        Assert.Contains($"\"{template}\" is not {kind.Description} level template (known: ", error.Rule);
        // Cuts the rule at "(known: " because the refused name is quoted before it. The list of
        // suggestions after that point must not offer the name just refused.
        Assert.DoesNotContain(template, error.Rule[error.Rule.IndexOf("(known: ", StringComparison.Ordinal)..]);
    }

    [Fact]
    public void Every_template_runs_exactly_one_kind_and_every_kind_has_one()
    {
        foreach (var name in ContentTemplates.Levels.Names)
        {
            Assert.True(ContentTemplates.Levels.TryGet(name, out var template));
            // Fails both for a template that no kind runs and for one that two kinds claim; the
            // last assertion covers the other direction, a kind with no template.
            Assert.Single(LevelCatalog.Kinds, k => k.Runs(template));
        }
        Assert.All(LevelCatalog.Kinds, k => Assert.NotEmpty(k.TemplateNames(ContentTemplates.Levels)));
    }

    [Fact]
    public void The_level_checker_refuses_a_territory_list_entry_naming_the_fill_template()
    {
        using var files = new TempDataDirectory();
        var territory = LevelCatalog.Kinds.Single(k => k.Name == "territory");
        var (file, json) = FirstShipped(territory);
        var node = JsonNode.Parse(json)!;
        // The entry's kind stays territory while the level asks for the fill template, so the
        // check has to compare the two and not just find the name registered.
        node["levelTemplate"] = ContentTemplates.FluidLevel;
        File.WriteAllText(Path.Combine(files.Root, "t.json"), node.ToJsonString());
        File.WriteAllText(Path.Combine(files.Root, "levels.json"), """{ "levels": [ { "kind": "territory", "file": "t.json" } ] }""");

        var error = Assert.Single(LevelCatalog.Validate(files.Root, ContentTemplates.Levels));

        Assert.Equal(("t.json", "levelTemplate"), (error.File, error.Field));
        Assert.Contains("is not a territory level template", error.Rule);
    }

    /// <summary>
    /// Finds the first list entry of the given kind and returns its file name and text. First
    /// throws when the list has none, so each kind passed in needs an entry. GetString makes an
    /// ordinary string, which stays usable after the JsonDocument is disposed.
    /// </summary>
    private static (string file, string json) FirstShipped(LevelKind kind)
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelCatalog.DefaultDirectory, LevelCatalog.ListFileName)));
        string file = list.RootElement.GetProperty("levels").EnumerateArray()
            .First(e => e.GetProperty("kind").GetString() == kind.Name).GetProperty("file").GetString()!;
        return (file, File.ReadAllText(Path.Combine(LevelCatalog.DefaultDirectory, file)));
    }
}
