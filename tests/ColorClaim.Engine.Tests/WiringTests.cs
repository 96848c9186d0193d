/*
 * Checks that fields marked Wired are filled before a template's copy comes to life. Template
 * builds a menu with a nested panel and can leave out either of two references, and the tests
 * expect the refusal to name the object, component type and field. Recorders share one journal, so
 * an empty journal proves that no recorded callback ran. Wiring.Missing is also called directly on
 * a hierarchy made without a template.
 */
namespace ColorClaim.Engine.Tests;

public class WiringTests
{
    private sealed class Screen : Recorder
    {
        [Wired] public Recorder button = null!;
        /// <summary>
        /// Private, so a check that looked only at public fields would miss it; Title gives the
        /// builder a way to fill it.
        /// </summary>
        [Wired] private string title = null!;
#pragma warning disable CS0649 // stays empty: the check must not ask for it
        public Recorder? optionalHint;
#pragma warning restore CS0649

        public string Title
        {
            get => title;
            set => title = value;
        }
    }

    private sealed class TitledScreen : Recorder
    {
        [Wired] public Screen inner = null!;
    }

    private static ObjectTemplate<Recorder> Template(List<string> journal, bool wireButton, bool wireInner) => new("menu", scene =>
    {
        var root = scene.CreateObject("menu");
        // The journal is set before the component is attached, so that no early callback goes
        // unrecorded.
        var outer = new TitledScreen { Journal = journal };
        root.AddComponent(outer);
        var child = scene.CreateObject("panel", root.Transform);
        var screen = new Screen { Journal = journal };
        child.AddComponent(screen);
        screen.Title = "Menu";
        if (wireButton) screen.button = child.AddComponent<Recorder>();
        if (wireInner) outer.inner = screen;
        return outer;
    });

    [Theory]
    [InlineData(true, true, null)]
    [InlineData(false, true, "'panel' (Screen).button")]
    [InlineData(true, false, "'menu' (TitledScreen).inner")]
    public void A_copy_missing_a_wire_is_refused_naming_the_field_before_any_callback_runs(
        bool wireButton, bool wireInner, string? missing)
    {
        var t = new TestScene();
        var journal = new List<string>();
        var template = Template(journal, wireButton, wireInner);
        if (missing is null)
        {
            var made = template.Create(t.Scene);
            Assert.Equal("Menu", made.GetComponentInChildren<Screen>()!.Title);
            Assert.Contains("menu:create", journal);
            return;
        }
        var error = Assert.Throws<InvalidOperationException>(() => template.Create(t.Scene));
        Assert.Contains("template 'menu'", error.Message);
        Assert.Contains(missing, error.Message);
        Assert.DoesNotContain("optionalHint", error.Message);
        Assert.Empty(journal);
        // A refused copy must not stay behind in the scene half built.
        Assert.Null(t.Scene.FindObject("menu"));
    }

    [Fact]
    public void Wires_are_checked_on_inactive_objects_too()
    {
        var t = new TestScene();
        var root = t.Scene.CreateObject("root");
        var hidden = t.Scene.CreateObject("hidden", root.Transform);
        hidden.SetActive(false);
        hidden.AddComponent<TitledScreen>();
        // The search starts at root but reports the object that holds the component. Screen's own
        // fields are not listed, since no Screen exists here.
        Assert.Equal(["'hidden' (TitledScreen).inner"], Wiring.Missing(root));
    }
}
