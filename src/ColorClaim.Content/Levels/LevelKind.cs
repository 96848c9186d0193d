using System.Text.Json;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game;

namespace ColorClaim.Content;

/// <summary>
/// One kind of level file: the name a level list gives it, the controller its levels run on, how its "levelData"
/// is read, and how the scripted player presses on it. The header every kind shares (name, template, camera settings) is read here, so a level's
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

    /// <summary>The controller type this kind's levels run on.</summary>
    public abstract Type ControllerType { get; }

    /// <summary>True when <paramref name="controller"/> builds a controller that can run this kind's levels.</summary>
    public abstract bool Runs(IObjectTemplate<LevelControllerBase> controller);

    /// <summary>The names of the templates in <paramref name="templates"/> this kind's levels may name.</summary>
    public IEnumerable<string> TemplateNames(LevelTemplateSet templates) =>
        templates.Names.Where(n => templates.TryGet(n, out var t) && Runs(t));

    /// <summary>The scripted player for <paramref name="controller"/>, a controller of this kind; <paramref name="taps"/>
    /// are planned texture coordinates, for the kinds that press on a surface.</summary>
    /// <param name="random">When set, the player is a random one: it presses where the kind's random player would.</param>
    public abstract Tools.IScriptedPlayer ScriptedPlayer(LevelControllerBase controller, Camera camera, IReadOnlyList<System.Numerics.Vector2> taps, UniformRandom? random);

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

/// <summary>A level kind whose levels run on <typeparamref name="TController"/> and read into <typeparamref name="TLevel"/>.</summary>
internal sealed class LevelKind<TController, TLevel>(string name, string description, LevelKind<TController, TLevel>.DataReader readData,
    Func<TController, Camera, IReadOnlyList<System.Numerics.Vector2>, UniformRandom?, Tools.IScriptedPlayer> scriptedPlayer)
    : LevelKind(name, description)
    where TController : LevelControllerBase
    where TLevel : LevelObjBase
{
    /// <summary>Reads "levelData" (null when it is missing or not an object, already reported).</summary>
    public delegate TLevel? DataReader(StrictJsonObject? levelData, string levelName, LevelSources sources, LevelFileErrors errors);

    public override Type ControllerType => typeof(TController);

    public override bool Runs(IObjectTemplate<LevelControllerBase> controller) => controller is IObjectTemplate<TController>;

    public override Tools.IScriptedPlayer ScriptedPlayer(LevelControllerBase controller, Camera camera, IReadOnlyList<System.Numerics.Vector2> taps, UniformRandom? random) =>
        scriptedPlayer((TController)controller, camera, taps, random);

    private protected override LevelObjBase? ReadData(StrictJsonObject? levelData, string levelName, LevelSources sources, LevelFileErrors errors) =>
        readData(levelData, levelName, sources, errors);

    /// <summary>The level in <paramref name="json"/> as this kind's own asset type.</summary>
    public new TLevel? Read(string file, string json, LevelSources sources, List<LevelFileError> errors) =>
        (TLevel?)base.Read(file, json, sources, errors);
}
