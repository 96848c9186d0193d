using System.Text.Json;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Game;

namespace ColorClaim.Content;

/// <summary>
/// One kind of level: the name a level list gives it, the controller its levels run on and the templates that build
/// it, how its "levelData" is read, its icon on the map, how the scripted player plays it, and how the designers'
/// tools measure it. Registered once in the level catalogue (the shipped kinds in its own list, others with
/// <see cref="LevelCatalog.Register"/>); beyond the game manager's exact-class end, which the asset class meets,
/// nothing else needs to know the kind. The header every kind shares (name, template, camera settings) is read here, so a level's
/// template is always one of the kind's own controllers: a level handed to a controller of another kind would
/// pass the checker and then never start.
/// </summary>
public abstract class LevelKind
{
    private protected LevelKind(string name, string description)
    {
        Name = name;
        Description = description;
    }

    /// <summary>The "kind" a level list entry names.</summary>
    public string Name { get; }

    /// <summary>How errors speak of the kind ("a territory level template").</summary>
    public string Description { get; }

    private readonly string? label;

    /// <summary>How charts and tables name the kind ("fill colour"); its list name unless set.</summary>
    public string Label
    {
        get => label ?? Name;
        init => label = value;
    }

    /// <summary>The controller type this kind's levels run on.</summary>
    public abstract Type ControllerType { get; }

    /// <summary>The asset type this kind's files read into.</summary>
    public abstract Type LevelType { get; }

    /// <summary>The controller templates the kind brings, by the names its files give in "levelTemplate".</summary>
    public abstract IReadOnlyList<(string Name, IObjectTemplate<LevelControllerBase> Template)> Templates { get; }

    /// <summary>True when <paramref name="controller"/> builds a controller that can run this kind's levels.</summary>
    public abstract bool Runs(IObjectTemplate<LevelControllerBase> controller);

    /// <summary>The names of the templates in <paramref name="templates"/> this kind's levels may name.</summary>
    public IEnumerable<string> TemplateNames(LevelTemplateSet templates) =>
        templates.Names.Where(n => templates.TryGet(n, out var t) && Runs(t));

    /// <summary>
    /// Builds the kind's icon on a level map node under <paramref name="node"/> (a disc of 180 units, the number in
    /// its middle): a small picture about 60 x 40 units, centred 48 units below the disc's centre. Null for a kind
    /// the map shows without an icon.
    /// </summary>
    public abstract SceneObject? MapIcon(Scene scene, Transform node);

    /// <summary>What the scripted player will do on <paramref name="level"/>, a level of this kind, planned before
    /// its first frame.</summary>
    public abstract ScriptedPlan PlanPlay(LevelObjBase level, ScriptedPlayRequest request);

    /// <summary>A rough measure of how long <paramref name="level"/> takes to play headless, to start the longest
    /// first when levels play side by side; only the order matters.</summary>
    public abstract double PlayCost(LevelObjBase level);

    /// <summary>True when <see cref="Difficulty"/> needs the share of winning presses the scripted player's plan
    /// found; otherwise it needs nothing of the play and may run beside it.</summary>
    public abstract bool DifficultyNeedsPlan { get; }

    /// <summary>How hard <paramref name="level"/> is (see <see cref="LevelDifficulty"/>), or null when the kind does
    /// not measure it or the plan's <paramref name="winningShare"/> it needs is missing.</summary>
    public abstract LevelDifficulty? Difficulty(LevelObjBase level, int seed, double? winningShare);

    /// <summary>What the balance report shows of <paramref name="level"/> after <paramref name="played"/>.</summary>
    public abstract LevelFacts Facts(LevelObjBase level, AutoplayResult played);

    /// <summary>The level in <paramref name="json"/>, or null with the reasons added to <paramref name="errors"/>.</summary>
    public LevelObjBase? Read(string file, string json, LevelSources sources, List<LevelFileError> errors)
        => StrictJsonObject.ReadFile(file, json, errors, (root, report) => ReadLevel(root, sources, report));

    /// <summary>The kind's own part of a level: its "levelData" as a level asset without the header's fields.</summary>
    private protected abstract LevelObjBase? ReadData(StrictJsonObject? levelData, string levelName, LevelSources sources, LevelFileErrors errors);

    private LevelObjBase? ReadLevel(JsonElement rootElement, LevelSources sources, LevelFileErrors errors)
    {
        var root = StrictJsonObject.Open(rootElement, "", errors);
        if (root is null) return null;
        string? name = root.String("name");
        if (name is { Length: > MaxNameLength })
        {
            errors.Add("name", $"{StrictJsonObject.Quote(name)} must be at most {MaxNameLength} characters, to fit its label");
            name = null;
        }
        string? templateName = root.String("levelTemplate");
        var camera = ReadCamera(root.Object("cameraSettings"));
        var level = ReadData(root.Object("levelData"), name ?? "", sources, errors);
        root.RejectUnknownFields();

        IObjectTemplate<LevelControllerBase>? template = null;
        if (templateName is not null && (!sources.Templates.TryGet(templateName, out template) || !Runs(template)))
        {
            errors.Add("levelTemplate", $"{StrictJsonObject.Quote(templateName)} is not {Description} level template (known: {string.Join(", ", TemplateNames(sources.Templates))})");
            template = null;
        }

        if (name is null || template is null || camera is null || level is null) return null;
        level.name = name;
        level.kind = Name;
        level.levelTemplate = template;
        level.cameraSettings = camera.Value;
        return level;
    }

    /// <summary>
    /// The longest name shown: the label under the level number is 900 units wide at 48-unit text, about 37 average
    /// characters, and past the list's end it adds " · round N".
    /// </summary>
    public const int MaxNameLength = 24;

    /// <summary>
    /// The camera distances a level may set: from the nearest at which the widest model, stretched and moved as far
    /// as its own ranges allow, still shows whole between the progress bar and the buttons, to the farthest at which
    /// the smallest still spans a third of the view's width to tap on.
    /// </summary>
    public const float MinCameraDistance = 9.5f, MaxCameraDistance = 14f;

    private static LevelObjBase.CameraSettings? ReadCamera(StrictJsonObject? o)
    {
        if (o is null) return null;
        bool? setColor = o.Bool("setCameraColor");
        Color? color = o.Color("cameraBackColor");
        bool? setDist = o.Bool("setCameraDistToCenter");
        float? dist = o.Float("distToCenter");
        bool? rotate = o.Bool("Rotate90CameraPos");
        o.RejectUnknownFields();
        bool ok = true;
        if (setDist is true) ok = o.InRange("distToCenter", dist, MinCameraDistance, MaxCameraDistance, "the camera's distance from the model, which must show whole and large enough to tap");
        else if (dist is < 0)
        {
            o.Errors.Add(o.FieldPath("distToCenter"), $"must not be negative, found {dist}");
            ok = false;
        }
        if (!ok || setColor is null || color is null || setDist is null || dist is null || rotate is null) return null;
        return new LevelObjBase.CameraSettings
        {
            setCameraColor = setColor.Value,
            cameraBackColor = color.Value,
            setCameraDistToCenter = setDist.Value,
            distToCenter = dist.Value,
            Rotate90CameraPos = rotate.Value,
        };
    }
}

/// <summary>A level kind whose levels run on <typeparamref name="TController"/> and read into
/// <typeparamref name="TLevel"/>. What it leaves unset, the kind does without: no templates, no map icon, no
/// scripted presses, no difficulty.</summary>
public sealed class LevelKind<TController, TLevel>(string name, string description, LevelKind<TController, TLevel>.DataReader readData)
    : LevelKind(name, description)
    where TController : LevelControllerBase
    where TLevel : LevelObjBase
{
    /// <summary>Reads "levelData" (null when it is missing or not an object, already reported).</summary>
    public delegate TLevel? DataReader(StrictJsonObject? levelData, string levelName, LevelSources sources, LevelFileErrors errors);

    /// <summary>Plans the scripted play of a level; the plan makes the player once the controller exists.</summary>
    public delegate ScriptedPlan Planner(TLevel level, ScriptedPlayRequest request);

    private readonly (string, IObjectTemplate<LevelControllerBase>)[] templates = [];

    public override Type ControllerType => typeof(TController);

    public override Type LevelType => typeof(TLevel);

    /// <summary>The kind's controller templates, by name.</summary>
    public IReadOnlyList<(string Name, IObjectTemplate<TController> Template)> ControllerTemplates
    {
        get => templates.Select(t => (t.Item1, (IObjectTemplate<TController>)t.Item2)).ToArray();
        init => templates = value.Select(t => (t.Name, (IObjectTemplate<LevelControllerBase>)t.Template)).ToArray();
    }

    public override IReadOnlyList<(string Name, IObjectTemplate<LevelControllerBase> Template)> Templates => templates;

    /// <summary>See <see cref="LevelKind.MapIcon"/>.</summary>
    public Func<Scene, Transform, SceneObject>? MapIconBuilder { get; init; }

    /// <summary>See <see cref="LevelKind.PlanPlay"/>; unset, the scripted player never presses.</summary>
    public Planner? Plan { get; init; }

    /// <summary>See <see cref="LevelKind.PlayCost"/>; unset, every level of the kind costs the same, 0.</summary>
    public Func<TLevel, double>? Cost { get; init; }

    /// <summary>See <see cref="LevelKind.Difficulty"/>.</summary>
    public Func<TLevel, int, double?, LevelDifficulty?>? Measure { get; init; }

    /// <summary>See <see cref="LevelKind.DifficultyNeedsPlan"/>.</summary>
    public bool MeasureNeedsPlan { get; init; }

    /// <summary>See <see cref="LevelKind.Facts"/>; unset, the report shows the kind's name and no details.</summary>
    public Func<TLevel, AutoplayResult, LevelFacts>? Describe { get; init; }

    public override bool Runs(IObjectTemplate<LevelControllerBase> controller) => controller is IObjectTemplate<TController>;

    public override SceneObject? MapIcon(Scene scene, Transform node) => MapIconBuilder?.Invoke(scene, node);

    public override ScriptedPlan PlanPlay(LevelObjBase level, ScriptedPlayRequest request) =>
        Plan is { } plan ? plan((TLevel)level, request) : new ScriptedPlan<TController>((_, _) => null);

    public override double PlayCost(LevelObjBase level) => Cost?.Invoke((TLevel)level) ?? 0;

    public override bool DifficultyNeedsPlan => MeasureNeedsPlan;

    public override LevelDifficulty? Difficulty(LevelObjBase level, int seed, double? winningShare) =>
        Measure?.Invoke((TLevel)level, seed, winningShare);

    public override LevelFacts Facts(LevelObjBase level, AutoplayResult played) =>
        Describe?.Invoke((TLevel)level, played) ?? LevelFacts.None;

    private protected override LevelObjBase? ReadData(StrictJsonObject? levelData, string levelName, LevelSources sources, LevelFileErrors errors) =>
        readData(levelData, levelName, sources, errors);

    /// <summary>The level in <paramref name="json"/> as this kind's own asset type.</summary>
    public new TLevel? Read(string file, string json, LevelSources sources, List<LevelFileError> errors) =>
        (TLevel?)base.Read(file, json, sources, errors);
}
