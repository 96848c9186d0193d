using System.Globalization;
using System.Numerics;
using ColorClaim.Content.Fluid;
using ColorClaim.Content.Fluid.Models;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Game;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content;

/// <summary>
/// Reads a fill-colour level file into a <see cref="FluidLevelObj"/>. The fields are the level records' own names;
/// colours are "#RRGGBB"; vectors are arrays of numbers; the initialisation image is a PNG named relative to the
/// levels folder and the model by its name. Besides the shape of the file, the level itself is checked: every dot
/// lies on the paintable surface, and unreachableWhitePixelsCount is the number of white texels the dots can never
/// reach, worked out again from the image.
/// </summary>
public static class FluidLevelFile
{
    public const int MaxUpdateTimes = 64;
    public const float MaxBrushSize = 0.5f;

    // The ranges in which a level plays and shows (content/levels/README.md says why each is what it is).

    /// <summary>
    /// The longest period between spread ticks: under half the time the level waits on an unchanged white count
    /// before it ends as stuck (<see cref="FluidLevelController.StillSecondsToEnd"/>, 1.1 s), so a tick, which lands
    /// on a frame and may wait for a slow one, always falls inside that wait.
    /// </summary>
    public const float MaxUpdatePeriod = 0.5f;

    /// <summary>The model's vertical stretch: its top stays in the view at the nearest camera, and stays a surface to tap.</summary>
    public const float MinYScale = 0.5f, MaxYScale = 2f;

    /// <summary>How far the model may move from its place on x (toward or away from the camera) and y (up or down).</summary>
    public const float MaxOffset = 0.5f;

    /// <summary>The surface grid is drawn with 4 cells a unit of this, from 4 to 254 cells a side.</summary>
    public const float MinTessellate = 1f, MaxTessellate = 63.5f;

    /// <summary>The height map grows by this each pass and stops at 1: more than 1 is the same as 1.</summary>
    public const float MaxGrowSpeed = 1f;

    /// <summary>How high the surface rises above the model's top, in world units, at full height.</summary>
    public const float MaxSurfaceHeight = 1f;

    /// <summary>The noise scales the height by 1 plus up to this.</summary>
    public const float MaxNoiseStrength = 1f;

    /// <summary>Fill-colour levels: run on a <see cref="FluidLevelController"/>, listed as "fill".</summary>
    internal static LevelKind<FluidLevelController, FluidLevelObj> Kind { get; } = new("fill", "a fill-colour",
        (o, _, sources, errors) => ReadLevelData(o, sources, errors) is { } data ? new FluidLevelObj { levelData = data } : null)
    {
        Label = "fill colour",
        ControllerTemplates = [(ContentTemplates.FluidLevel, FluidTemplates.Controller(ContentTemplates.FluidLevel))],
        MapIconBuilder = FluidTemplates.MapIcon,
        Plan = (level, request) => FillScriptedPlayer.Plan(level.LevelData, request),
        Measure = (_, _, winningShare) => winningShare is { } share ? LevelDifficulty.Fill(share) : null,
        MeasureNeedsPlan = true,
        Describe = (level, played) =>
        {
            var data = level.LevelData;
            int opponents = (data.startDotsData ?? []).Select(x => x.color.ToColor32()).Distinct().Count();
            string share = played.WinningShare is { } s
                ? string.Create(CultureInfo.InvariantCulture, $"{s * 100:F0}% of {played.SurveyedTaps} taps win")
                : "";
            return new LevelFacts(data.setupData.modelData.modelTemplate?.Name ?? "", 1 + opponents, share, PoursBalls: false);
        },
    };

    /// <summary>The level in <paramref name="json"/>, or null with the reasons added to <paramref name="errors"/>.</summary>
    public static FluidLevelObj? Read(string file, string json, LevelSources sources, List<LevelFileError> errors)
        => Kind.Read(file, json, sources, errors);

    private static LevelData? ReadLevelData(StrictJsonObject? o, LevelSources sources, LevelFileErrors errors)
    {
        if (o is null) return null;
        int? unreachable = o.Int("unreachableWhitePixelsCount");
        var player = o.Color("playerColor");
        var dotsArray = o.Array("startDotsData");
        var setup = ReadSetup(o.Object("setupData"), sources, errors, out var image);
        o.RejectUnknownFields();

        if (player is { } pc && IsWhite(pc))
            errors.Add(o.FieldPath("playerColor"), "must not be white (#FFFFFF), the colour of the unpainted surface");

        DrawDotData[]? dots = null;
        if (dotsArray is not null)
        {
            dots = new DrawDotData[dotsArray.Length];
            string path = o.FieldPath("startDotsData");
            for (int i = 0; i < dotsArray.Length; i++)
            {
                var d = StrictJsonObject.Open(dotsArray[i], $"{path}[{i}]", errors);
                if (d is null)
                {
                    dots = null;
                    continue;
                }
                var position = d.Vector("position", 2);
                var color = d.Color("color");
                d.RejectUnknownFields();
                if (color is { } c && IsWhite(c)) errors.Add(d.FieldPath("color"), "must not be white (#FFFFFF), the colour of the unpainted surface");
                if (position is not null && !CheckDot(position, image, d.FieldPath("position"), errors)) position = null;
                if (position is null || color is null || dots is null)
                {
                    dots = null;
                    continue;
                }
                dots[i] = new DrawDotData { position = new Vector2(position[0], position[1]), color = color.Value };
            }
        }

        if (sources.RecountsDerivedFields && dots is not null && setup is { } s && image?.Problem is null && image is not null && unreachable is { } given)
        {
            int counted = UnreachableWhite.Count(image.Texels, image.Size, image.Size, dots.Select(d => d.position), s.drawData.brushSize);
            if (given != counted)
                errors.Add(o.FieldPath("unreachableWhitePixelsCount"),
                    $"is {given}, but {counted} white texels of {image.Name} can never be reached from the start dots; it must be {counted}");
        }

        if (unreachable is null || player is null || dots is null || setup is null || !errors.None) return null;
        return new LevelData
        {
            unreachableWhitePixelsCount = unreachable.Value,
            playerColor = player.Value,
            startDotsData = dots,
            setupData = setup.Value,
        };
    }

    private static bool CheckDot(float[] position, SurfaceImageFile? image, string path, LevelFileErrors errors)
    {
        if (position[0] is < 0f or > 1f || position[1] is < 0f or > 1f)
        {
            errors.Add(path, $"[{position[0]}, {position[1]}] must lie in [0, 1] on both axes (texture coordinates)");
            return false;
        }
        if (image is null || image.Problem is not null) return true;
        int x = Math.Min(image.Size - 1, (int)(position[0] * image.Size));
        int y = Math.Min(image.Size - 1, (int)(position[1] * image.Size));
        if (image.Texels[y * image.Size + x].a != 0) return true;
        errors.Add(path, $"[{position[0]}, {position[1]}] is off the paintable surface: texel ({x}, {y}) of {image.Name} is transparent");
        return false;
    }

    private static FluidTexture.SetupData? ReadSetup(StrictJsonObject? o, LevelSources sources, LevelFileErrors errors, out SurfaceImageFile? image)
    {
        image = null;
        if (o is null) return null;
        string? state = o.String("startSimState");
        string? imagePath = o.RelativePath("fluidTexture", ".png");
        var model = ReadModel(o.Object("modelData"));
        var sim = ReadSim(o.Object("simData"));
        var draw = ReadDraw(o.Object("drawData"));
        o.RejectUnknownFields();

        FluidTexture.SimState simState = default;
        bool stateOk = state is not null && Enum.TryParse(state, ignoreCase: false, out simState) && Enum.IsDefined(simState) && !int.TryParse(state, out _);
        if (state is not null && !stateOk)
            errors.Add(o.FieldPath("startSimState"), $"{StrictJsonObject.Quote(state)} is not a state (one of: {string.Join(", ", Enum.GetNames<FluidTexture.SimState>())})");

        if (imagePath is not null)
        {
            image = sources.Image(imagePath);
            if (image.Problem is { } problem) errors.Add(o.FieldPath("fluidTexture"), $"{StrictJsonObject.Shown(imagePath)} {problem}");
        }

        if (!stateOk || image?.Texture is null || model is null || sim is null || draw is null) return null;
        return new FluidTexture.SetupData
        {
            startSimState = simState,
            fluidTexture = image.Texture,
            modelData = model.Value,
            simData = sim.Value,
            drawData = draw.Value,
        };
    }

    private static FluidTexture.ModelData? ReadModel(StrictJsonObject? o)
    {
        if (o is null) return null;
        string? name = o.String("modelTemplate");
        var offset = o.Vector("offset", 3);
        var rotate = o.Vector("rotate", 3);
        float? yScale = o.Float("yScale");
        o.RejectUnknownFields();
        FluidModels.Model? model = null;
        if (name is not null && !FluidModels.TryGet(name, out model))
            o.Errors.Add(o.FieldPath("modelTemplate"), $"{StrictJsonObject.Quote(name)} is not a model (known: {string.Join(", ", FluidModels.Names)})");
        bool ok = o.InRange("yScale", yScale, MinYScale, MaxYScale, "the model's top in the view at the nearest camera");
        if (offset is not null)
        {
            string path = o.FieldPath("offset");
            if (offset[0] is < -MaxOffset or > MaxOffset || offset[1] is < -MaxOffset or > MaxOffset)
            {
                o.Errors.Add(path, FormattableString.Invariant($"[{offset[0]}, {offset[1]}, {offset[2]}] must move the model at most {MaxOffset} on x and y, so that it shows whole between the progress bar and the buttons"));
                ok = false;
            }
            // The tap plane is put on the model's top at z 0: a model moved along z would take taps off its paint.
            if (offset[2] != 0)
            {
                o.Errors.Add(path, FormattableString.Invariant($"[{offset[0]}, {offset[1]}, {offset[2]}] must keep z at 0: the tap plane stays there, so taps would land beside the paint"));
                ok = false;
            }
        }
        if (!ok || model is null || offset is null || rotate is null || yScale is null) return null;
        return new FluidTexture.ModelData
        {
            modelTemplate = model.Template,
            offset = new Vector3(offset[0], offset[1], offset[2]),
            rotate = new Vector3(rotate[0], rotate[1], rotate[2]),
            yScale = yScale.Value,
        };
    }

    private static FluidTexture.SimData? ReadSim(StrictJsonObject? o)
    {
        if (o is null) return null;
        float? period = o.Float("updatePeriod");
        int? times = o.Int("updateTimes");
        float? tessellate = o.Float("vertexesTesselate");
        float? grow = o.Float("vertexGrowSpeed");
        float? height = o.Float("maxVertexesHeight");
        float? noise = o.Float("fluidNoiseStrength");
        o.RejectUnknownFields();
        bool ok = o.InRange("updatePeriod", period, 0f, MaxUpdatePeriod,
            $"seconds between spread ticks; the level ends once the white count stays the same for {FluidLevelController.StillSecondsToEnd:0.0} s");
        ok &= o.InRange("vertexesTesselate", tessellate, MinTessellate, MaxTessellate, "4 surface grid cells a unit, 4 to 254 a side");
        ok &= o.InRange("vertexGrowSpeed", grow, 0f, MaxGrowSpeed, "height gained a pass; the height stops at 1");
        ok &= o.InRange("maxVertexesHeight", height, 0f, MaxSurfaceHeight, "world units above the model's top");
        ok &= o.InRange("fluidNoiseStrength", noise, 0f, MaxNoiseStrength, "a share of the height");
        if (times is < 1 or > MaxUpdateTimes)
        {
            o.Errors.Add(o.FieldPath("updateTimes"), $"must be 1 to {MaxUpdateTimes} passes per tick (with 0 the paint never spreads), found {times}");
            ok = false;
        }
        if (!ok || period is null || times is null || tessellate is null || grow is null || height is null || noise is null) return null;
        return new FluidTexture.SimData
        {
            updatePeriod = period.Value,
            updateTimes = times.Value,
            vertexesTesselate = tessellate.Value,
            vertexGrowSpeed = grow.Value,
            maxVertexesHeight = height.Value,
            fluidNoiseStrength = noise.Value,
        };
    }

    private static FluidTexture.DrawData? ReadDraw(StrictJsonObject? o)
    {
        if (o is null) return null;
        var color = o.Color("color");
        float? size = o.Float("brushSize");
        o.RejectUnknownFields();
        if (size is <= 0 or > MaxBrushSize)
        {
            o.Errors.Add(o.FieldPath("brushSize"), $"must be above 0 and at most {MaxBrushSize} (a share of the texture's width), found {size}");
            return null;
        }
        if (color is null || size is null) return null;
        return new FluidTexture.DrawData { color = color.Value, brushSize = size.Value };
    }

    private static bool IsWhite(Color c) => c.ToColor32() == SurfaceImage.Paintable;
}
