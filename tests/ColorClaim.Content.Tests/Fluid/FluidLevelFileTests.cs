/*
 * Checks how a fill level's JSON becomes a level record and how broken files are refused. Most
 * tests take the fixture's valid text, change it through Apply and read it with fixture.Read, then
 * look at the level or at the field and rule of the errors. The tests of whole lists write
 * fill.json and levels.json to disk instead and go through LevelCatalog, where Load and Validate
 * treat the unreachable count differently. The image tests overwrite the fixture's picture before
 * reading.
 */
using System.Numerics;
using ColorClaim.Content.Fluid;
using ColorClaim.Content.Fluid.Models;
using ColorClaim.Engine;
using ColorClaim.Game.Fluid;
using static ColorClaim.Content.Tests.LevelFileTests;

namespace ColorClaim.Content.Tests.Fluid;

/// <summary>
/// xUnit creates a new instance of this class for each test case, so each case has a fresh fixture
/// folder and may overwrite its image or add files without disturbing the others.
/// </summary>
public sealed class FluidLevelFileTests : IDisposable
{
    private readonly FillFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The expected values are those written in FillFixture.Valid, so a change to that text has to
    /// be repeated here. Most of them differ from zero and from one another, which makes a dropped
    /// or swapped field show up.
    /// </summary>
    [Fact]
    public void A_valid_file_gives_the_level_records_field_for_field()
    {
        var (level, errors) = fixture.Read(FillFixture.Valid);
        Assert.Empty(errors);
        Assert.NotNull(level);
        Assert.Equal("Test fill", level.name);
        Assert.Same(FillFixture.Template, level.LevelTemplate);
        Assert.Equal(9.5f, level.CameraSetupSettings.distToCenter);

        var data = level.LevelData;
        Assert.Equal(FillFixture.IslandTexels, data.unreachableWhitePixelsCount);
        Assert.Equal(new Color32(0xE5, 0x39, 0x35, 0xFF), data.playerColor.ToColor32());
        var dot = Assert.Single(data.startDotsData);
        Assert.Equal(new Vector2(0.25f, 0.5f), dot.position);
        Assert.Equal(new Color32(0x1E, 0x88, 0xE5, 0xFF), dot.color.ToColor32());

        // The setup half nests three groups, for the model, the simulation and the brush, and each
        // is compared with its own part of the JSON.
        var setup = data.setupData;
        Assert.Equal(FluidTexture.SimState.Pause, setup.startSimState);
        Assert.NotNull(setup.fluidTexture);
        Assert.Equal(SurfaceImage.DefaultSize, setup.fluidTexture.Width);
        // The image keeps its orientation: texel (x, y) counts from the bottom left, as the texture's own.
        Assert.Equal(SurfaceImage.Paintable, setup.fluidTexture.GetPixel(401, 301));
        // Row 511 - 301 = 210 is the mirror image of the island's middle row. An image read upside
        // down would have the island there, and both of these checks would fail.
        Assert.Equal(SurfaceImage.Outside, setup.fluidTexture.GetPixel(401, 511 - 301));
        // Compared by reference: the name "Heart" in the file has to resolve to the registered
        // template itself.
        Assert.Same(FluidModels.Get(FluidModels.Heart).Template, setup.modelData.modelTemplate);
        Assert.Equal(new Vector3(0, 0.5f, 0), setup.modelData.offset);
        Assert.Equal(new Vector3(0, 90, 0), setup.modelData.rotate);
        Assert.Equal(1.5f, setup.modelData.yScale);
        Assert.Equal(new FluidTexture.SimData
        {
            updatePeriod = 0.01f, updateTimes = 2, vertexesTesselate = 16, vertexGrowSpeed = 0.0023f,
            maxVertexesHeight = 0.3f, fluidNoiseStrength = 0.25f,
        }, setup.simData);
        Assert.Equal(0.025f, setup.drawData.brushSize);
        // Two separate fields of the file that hold the same colour in Valid, so both have to be
        // parsed alike.
        Assert.Equal(data.playerColor, setup.drawData.color);
    }

    /// <summary>
    /// Each row holds an edit to Valid, the path of the field the error must name, and a fragment
    /// of its rule. The state "2" is listed because .NET's enum parsing accepts numbers in text,
    /// which the reader must not. The dot at 0.75 lands near texel 384 of 512, between the left
    /// half and the island, so it is inside the image and still off the surface.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // Shape of the file.
        { """{"op":"remove","path":"levelData.unreachableWhitePixelsCount"}""", "levelData.unreachableWhitePixelsCount", "is missing" },
        { """{"op":"remove","path":"levelData.setupData.drawData.brushSize"}""", "levelData.setupData.drawData.brushSize", "is missing" },
        { """{"op":"set","path":"levelData.setupData.simData.updateTimes","value":"2"}""", "levelData.setupData.simData.updateTimes", "whole number" },
        { """{"op":"set","path":"levelData.startDotsData","value":{}}""", "levelData.startDotsData", "must be an array" },
        { """{"op":"set","path":"levelData.startDotsData[0].position","value":[0.5]}""", "levelData.startDotsData[0].position", "array of 2 finite numbers" },
        { """{"op":"set","path":"levelData.setupData.modelData.offset","value":[0, "a", 0]}""", "levelData.setupData.modelData.offset", "array of 3 finite numbers" },
        { """{"op":"set","path":"levelData.startDotsData[0].size","value":1}""", "levelData.startDotsData[0].size", "not a known field" },
        { """{"op":"set","path":"levelData.setupData.startSimState","value":"Running"}""", "levelData.setupData.startSimState", "not a state" },
        { """{"op":"set","path":"levelData.setupData.startSimState","value":"2"}""", "levelData.setupData.startSimState", "not a state" },
        // Colours are exact bytes.
        { """{"op":"set","path":"levelData.playerColor","value":"#E5393"}""", "levelData.playerColor", "\"#RRGGBB\"" },
        { """{"op":"set","path":"levelData.startDotsData[0].color","value":"#1E88G5"}""", "levelData.startDotsData[0].color", "\"#RRGGBB\"" },
        { """{"op":"set","path":"levelData.playerColor","value":"#FFFFFF"}""", "levelData.playerColor", "must not be white" },
        { """{"op":"set","path":"levelData.startDotsData[0].color","value":"#ffffff"}""", "levelData.startDotsData[0].color", "must not be white" },
        // The level itself.
        { """{"op":"set","path":"levelData.startDotsData[0].position","value":[0.75, 0.5]}""", "levelData.startDotsData[0].position", "off the paintable surface" },
        { """{"op":"set","path":"levelData.startDotsData[0].position","value":[1.5, 0.5]}""", "levelData.startDotsData[0].position", "must lie in [0, 1]" },
        { """{"op":"set","path":"levelData.unreachableWhitePixelsCount","value":0}""", "levelData.unreachableWhitePixelsCount", "it must be 9" },
        { """{"op":"set","path":"levelData.setupData.modelData.modelTemplate","value":"Teapot"}""", "levelData.setupData.modelData.modelTemplate", "\"Teapot\" is not a model (known: Heart," },
        { """{"op":"set","path":"levelData.setupData.modelData.yScale","value":0}""", "levelData.setupData.modelData.yScale", "must be 0.5 to 2" },
        { """{"op":"set","path":"levelData.setupData.simData.updateTimes","value":0}""", "levelData.setupData.simData.updateTimes", "never spreads" },
        { """{"op":"set","path":"levelData.setupData.simData.updatePeriod","value":-0.1}""", "levelData.setupData.simData.updatePeriod", "must be 0 to 0.5" },
        { """{"op":"set","path":"levelData.setupData.drawData.brushSize","value":0}""", "levelData.setupData.drawData.brushSize", "must be above 0" },
        { """{"op":"set","path":"levelData.setupData.fluidTexture","value":"images/none.png"}""", "levelData.setupData.fluidTexture", "images/none.png does not exist" },
        { """{"op":"set","path":"levelData.setupData.fluidTexture","value":"../half.png"}""", "levelData.setupData.fluidTexture", "relative path inside the levels folder" },
        { """{"op":"set","path":"levelTemplate","value":"Nope"}""", "levelTemplate", "not a fill-colour level template (known: FluidLevel)" },
        { """{"op":"set","path":"levelTemplate","value":"PuzzleLevel"}""", "levelTemplate", "not a fill-colour level template" },
    };

    /// <summary>
    /// One fault is enough to lose the whole level: the result is null and no partly filled record
    /// comes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_file_is_rejected_with_the_file_the_field_and_the_rule(string edit, string field, string rule)
    {
        var (level, errors) = fixture.Read(Apply(FillFixture.Valid, edit));
        Assert.Null(level);
        // The filter asks for exactly one error on the expected field and tolerates errors on
        // other fields, since one edit may upset a second rule.
        var error = Assert.Single(errors, e => e.Field == field);
        Assert.Equal("fill.json", error.File);
        Assert.Contains(rule, error.Rule);
    }

    [Fact]
    public void The_games_load_takes_the_unreachable_count_as_written_and_the_checker_recounts_it()
    {
        // Worked out from the image at every start, the count cost a tenth of the start-up's processor time; the
        // level checker and the shipped levels' tests still recount it.
        File.WriteAllText(Path.Combine(fixture.LevelsDirectory, "fill.json"),
            Apply(FillFixture.Valid, """{"op":"set","path":"levelData.unreachableWhitePixelsCount","value":4}"""));
        // The catalogue finds levels through this list, so the level file alone would not be read.
        // The kind "fill" selects the reader for it.
        File.WriteAllText(Path.Combine(fixture.LevelsDirectory, "levels.json"), """{"levels":[{"kind":"fill","file":"fill.json"}]}""");
        var templates = new LevelTemplateSet().Add("FluidLevel", FillFixture.Template);

        // Load has to succeed with the wrong count and hand it over unchanged: 4, although the
        // image leaves 9 texels unreachable.
        var loaded = Assert.IsType<Game.FluidLevelObj>(Assert.Single(LevelCatalog.Load(fixture.LevelsDirectory, templates)));
        Assert.Equal(4, loaded.LevelData.unreachableWhitePixelsCount);
        // The same folder and templates now go through the checker, which must report this one
        // fault and nothing else.
        var error = Assert.Single(LevelCatalog.Validate(fixture.LevelsDirectory, templates));
        Assert.Equal("levelData.unreachableWhitePixelsCount", error.Field);
        Assert.Contains("it must be 9", error.Rule);
    }

    /// <summary>
    /// Sharing is tested by reference, since two decoded copies of a picture would hold equal
    /// pixels and pass a comparison by value.
    /// </summary>
    [Fact]
    public void Lists_read_with_one_image_store_share_each_image_and_other_lists_decode_their_own()
    {
        // Two entries naming one image, and two reads of the list with one store: a single decoded image in all.
        File.WriteAllText(Path.Combine(fixture.LevelsDirectory, "fill.json"), FillFixture.Valid);
        File.WriteAllText(Path.Combine(fixture.LevelsDirectory, "levels.json"),
            """{"levels":[{"kind":"fill","file":"fill.json"},{"kind":"fill","file":"fill.json"}]}""");
        var templates = new LevelTemplateSet().Add("FluidLevel", FillFixture.Template);
        static Engine.Rendering.Texture2D? Image(Game.LevelObjBase level) => Assert.IsType<Game.FluidLevelObj>(level).LevelData.setupData.fluidTexture;

        // The store ties separate loads together: whoever passes the same one gets the images
        // already decoded into it.
        var images = new LevelImages();
        var first = LevelCatalog.Load(fixture.LevelsDirectory, templates, images);
        var again = LevelCatalog.Load(fixture.LevelsDirectory, templates, images);
        var own = LevelCatalog.Load(fixture.LevelsDirectory, templates);

        Assert.NotNull(Image(first[0]));
        // Two entries in each of two loads make four levels, and all four must point at one
        // texture object.
        Assert.All(first.Concat(again), level => Assert.Same(Image(first[0]), Image(level)));
        // The load without a store must not pick up the shared texture, which would mean that
        // images are kept somewhere outside the store.
        Assert.NotSame(Image(first[0]), Image(own[0]));
        // The separate copy still has to hold the same pixels, so a failed or empty decode cannot
        // pass for independence.
        Assert.True(Image(own[0])!.Pixels.SequenceEqual(Image(first[0])!.Pixels));
    }

    // Each number a fill level holds, just inside and just outside the range in which the level plays and shows.
    [Theory]
    [InlineData("cameraSettings.distToCenter", "9.5", "9.49")]
    [InlineData("cameraSettings.distToCenter", "14", "14.01")]
    [InlineData("levelData.setupData.modelData.yScale", "0.5", "0.49")]
    [InlineData("levelData.setupData.modelData.yScale", "2", "2.01")]
    [InlineData("levelData.setupData.modelData.offset", "[0.5, -0.5, 0]", "[0.51, 0, 0]")]
    [InlineData("levelData.setupData.modelData.offset", "[-0.5, 0.5, 0]", "[0, -0.51, 0]")]
    [InlineData("levelData.setupData.modelData.offset", "[0, 0, 0]", "[0, 0, 0.01]")]
    [InlineData("levelData.setupData.simData.updatePeriod", "0", "-0.01")]
    [InlineData("levelData.setupData.simData.updatePeriod", "0.5", "0.51")]
    [InlineData("levelData.setupData.simData.updateTimes", "64", "65")]
    [InlineData("levelData.setupData.simData.updateTimes", "1", "0")]
    [InlineData("levelData.setupData.simData.vertexesTesselate", "1", "0.99")]
    [InlineData("levelData.setupData.simData.vertexesTesselate", "63.5", "63.6")]
    [InlineData("levelData.setupData.simData.vertexGrowSpeed", "1", "1.01")]
    [InlineData("levelData.setupData.simData.vertexGrowSpeed", "0", "-0.01")]
    [InlineData("levelData.setupData.simData.maxVertexesHeight", "1", "1.01")]
    [InlineData("levelData.setupData.simData.fluidNoiseStrength", "1", "1.01")]
    [InlineData("levelData.setupData.simData.fluidNoiseStrength", "0", "-0.01")]
    [InlineData("levelData.setupData.drawData.brushSize", "0.5", "0.51")]
    [InlineData("name", "\"Twenty-four characters!!\"", "\"Twenty-five characters!!!\"")]
    public void A_number_is_taken_just_inside_its_range_and_refused_just_outside_naming_the_field(string path, string inside, string outside)
    {
        // The value is pasted into the edit as raw JSON, which lets one theory cover numbers,
        // arrays and strings; this is why the names in the data carry their own quotes. Both edits
        // start from Valid, so the refused value never builds on the accepted one. For the camera
        // distance, 9.5 gives a level and 9.49 gives an error.
        var (level, errors) = fixture.Read(Apply(FillFixture.Valid, $$"""{"op":"set","path":"{{path}}","value":{{inside}}}"""));
        Assert.Empty(errors);
        Assert.NotNull(level);

        (level, errors) = fixture.Read(Apply(FillFixture.Valid, $$"""{"op":"set","path":"{{path}}","value":{{outside}}}"""));
        Assert.Null(level);
        // Stricter than the test of broken files: the value just outside may cause one error in
        // all, so a second rule that fires on the same edit fails the case.
        var error = Assert.Single(errors);
        Assert.Equal(("fill.json", path), (error.File, error.Field));
    }

    /// <summary>
    /// Distance 0 lies far below the lower limit of 9.5 and is refused when the level sets the
    /// distance. The inner edit turns that flag off first, after which the number is not checked.
    /// </summary>
    [Fact]
    public void A_camera_distance_the_level_does_not_set_is_not_held_to_the_range()
    {
        var json = Apply(Apply(FillFixture.Valid, """{"op":"set","path":"cameraSettings.setCameraDistToCenter","value":false}"""),
            """{"op":"set","path":"cameraSettings.distToCenter","value":0}""");
        Assert.Empty(fixture.Read(json).errors);
    }

    /// <summary>
    /// Shows that the count follows from the dot's position and is not a fixed property of the
    /// image.
    /// </summary>
    [Fact]
    public void Moving_the_dot_onto_the_island_changes_which_texels_are_unreachable()
    {
        // From the island only its own 9 texels are reached: the whole left half is then unreachable.
        var json = Apply(FillFixture.Valid, """{"op":"set","path":"levelData.startDotsData[0].position","value":[0.7852, 0.5898]}""");
        // The position falls on the island: 0.7852 x 512 is about 402 and 0.5898 x 512 about 302,
        // both within its three columns and rows. Valid still says 9, so exactly one error is due,
        // naming the right count.
        var (_, errors) = fixture.Read(json);
        // The left half is 256 x 512 = 131072 texels, which is half of the whole image.
        int half = SurfaceImage.DefaultSize * SurfaceImage.DefaultSize / 2;
        Assert.Contains($"it must be {half}", Assert.Single(errors).Rule);
    }

    /// <summary>
    /// The first value picks a branch of the switch in the test below, so a new kind needs a branch
    /// of its own; without one it would fall into the default and be written as plain text.
    /// </summary>
    public static TheoryData<string, string> BadImages => new()
    {
        { "wrong size", "must be 512x512" },
        { "a colour", "must be white (#FFFFFFFF) or transparent" },
        { "not a png", "not a PNG image" },
    };

    /// <summary>
    /// The level text stays valid throughout and the file exists under its usual name, so the
    /// refusal can come just from what the picture holds.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadImages))]
    public void An_image_that_is_not_a_surface_is_rejected(string kind, string rule)
    {
        var path = Path.Combine(fixture.LevelsDirectory, FillFixture.ImagePath);
        switch (kind)
        {
            case "wrong size":
                // The picture is a proper PNG, and 64 x 64 is the size the rule must object to.
                File.WriteAllBytes(path, PngImage.Encode(new Color32[64 * 64], 64, 64));
                break;
            case "a colour":
                var texels = FillFixture.HalfImage();
                // A single texel differs from white by one step of blue. The rule wants exact
                // bytes, so a check with any tolerance, or one that samples the image, would let
                // this through.
                texels[5] = new Color32(255, 255, 254, 255);
                File.WriteAllBytes(path, PngImage.Encode(texels, 512, 512));
                break;
            default:
                // The name still ends in .png, so the content has to be examined to find this out.
                // "not a png" arrives here through the default branch.
                File.WriteAllText(path, "not a picture");
                break;
        }
        var (level, errors) = fixture.Read(FillFixture.Valid);
        Assert.Null(level);
        var error = Assert.Single(errors);
        // The error points at the field of the level file that names the picture, which is where
        // an editor of levels would look, and not at the image file.
        Assert.Equal("levelData.setupData.fluidTexture", error.Field);
        Assert.Contains(rule, error.Rule);
    }
}
