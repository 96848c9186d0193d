using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.UI;
using static ColorClaim.Content.UiNodes;

namespace ColorClaim.Content;

// The level map: a header over a scrolling path of level nodes.
public static partial class MainScene
{
    public static readonly Color MapBackground = new(0.12f, 0.16f, 0.3f, 1f);
    private static readonly Color MapHeader = new(0.08f, 0.1f, 0.2f, 1f);

    /// <summary>Where the map's scrolling area starts below the canvas top: the header's height.</summary>
    public const float MapHeaderHeight = 250f;

    private static LevelMap BuildMapScreen(Scene scene, Transform parent)
    {
        var rect = Stretch(scene, "MapScreen", parent);
        rect.Fill(MapBackground);
        rect.SceneObject.AddComponent<PressBlocker>();
        var map = rect.SceneObject.AddComponent<LevelMap>();
        map.nodeTemplate = MapNodeTemplate;

        // The nodes scroll under the header, which is drawn after them and so hides those that pass beneath it.
        var viewport = Stretch(scene, "Viewport", rect.Transform);
        viewport.SizeDelta = new Vector2(0f, -MapHeaderHeight - 20f);
        viewport.AnchoredPosition = new Vector2(0f, (MapHeaderHeight - 20f) * 0.5f);
        map.viewport = viewport;

        var header = Node(scene, "Header", rect.Transform, TopCenter, Vector2.Zero, new Vector2(1080f, MapHeaderHeight));
        header.Fill(MapHeader);
        Node(scene, "Title", header.Transform, TopCenter, new Vector2(200f, 24f), new Vector2(520f, 110f)).Text("Levels", 90f, Palette.White);
        var stars = Node(scene, "Stars", header.Transform, TopCenter, new Vector2(-60f, 160f), new Vector2(560f, 70f));
        map.starsText = stars.Text("", 50f, StarGold, TextAlignment.Left);
        var starIcon = Node(scene, "StarIcon", header.Transform, TopCenter, new Vector2(-390f, 160f), new Vector2(70f, 70f));
        starIcon.SceneObject.AddComponent<StarImage>().Color = StarGold;
        map.roundText = Node(scene, "Round", header.Transform, TopCenter, new Vector2(390f, 160f), new Vector2(240f, 70f))
            .Text("", 50f, Palette.White);
        map.backButton = Button(scene, "BackButton", header.Transform, TopLeft, new Vector2(24f, 16f), new Vector2(360f, 130f),
            Palette.Pill, "Back", 56f);

        var notice = Node(scene, "Notice", rect.Transform, BottomCenter, new Vector2(0f, -60f), new Vector2(900f, 110f));
        notice.Fill(Palette.Refused, 1f);
        map.noticeText = notice.Text("", 50f, Palette.White);
        notice.SceneObject.SetActive(false);
        return map;
    }

    /// <summary>One node of the map: a disc with the number and the kind's icon, a pulsing ring when it is the next
    /// level, its stars (or a lock) underneath.</summary>
    public static readonly ObjectTemplate<LevelMapNode> MapNodeTemplate = new("MapNode", scene =>
    {
        var rect = scene.CreateObject("MapNode").AddComponent<LayoutRect>();
        rect.SizeDelta = new Vector2(180f, 180f);
        var node = rect.SceneObject.AddComponent<LevelMapNode>();
        node.rect = rect;
        var t = rect.Transform;
        node.ring = Node(scene, "Ring", t, Center, Vector2.Zero, new Vector2(236f, 236f)).Fill(Palette.Retry, 1f);
        node.disc = Node(scene, "Disc", t, Center, Vector2.Zero, new Vector2(180f, 180f)).Fill(Palette.Go, 1f);
        var number = Node(scene, "Number", t, Center, new Vector2(0f, -18f), new Vector2(170f, 90f)).Text("1", 76f, Palette.White);
        number.ShadowColor = Palette.Shadow;
        node.numberText = number;

        // One icon per registered kind; the node shows the one of the level's kind.
        foreach (var kind in LevelCatalog.Kinds)
            if (kind.MapIcon(scene, t) is { } icon) node.kindIcons.Add(new(level => LevelCatalog.KindOf(level) == kind, icon));

        var stars = new StarImage[3];
        for (int i = 0; i < 3; i++)
        {
            var s = Node(scene, $"Star{i + 1}", t, Center, new Vector2((i - 1) * 58f, 126f), new Vector2(56f, 56f));
            stars[i] = s.SceneObject.AddComponent<StarImage>();
        }
        node.stars = stars;

        // A padlock: the shackle's arch, its inside in the map's colour, then the body over its feet.
        var lockMark = Node(scene, "Lock", t, Center, new Vector2(0f, 126f), new Vector2(60f, 60f));
        var lt = lockMark.Transform;
        Node(scene, "Shackle", lt, Center, new Vector2(0f, -12f), new Vector2(36f, 40f)).Fill(new Color(1f, 1f, 1f, 0.6f), 1f);
        Node(scene, "ShackleInside", lt, Center, new Vector2(0f, -8f), new Vector2(20f, 28f)).Fill(MapBackground, 1f);
        Node(scene, "Body", lt, Center, new Vector2(0f, 12f), new Vector2(50f, 34f)).Fill(new Color(1f, 1f, 1f, 0.6f), 0.3f);
        node.lockMark = lockMark.SceneObject;
        return node;
    });
}
