namespace ColorClaim.Engine;

/// <summary>The keys a game may ask about.</summary>
public enum Key
{
    Escape,
}

/// <summary>Where key presses come from: the window, or a script in headless scenes and tests.</summary>
public interface IKeySource
{
    /// <summary>True when the key went down since the last poll.</summary>
    bool WasPressed(Key key);
}

/// <summary>Keys pressed this frame, read once at the start of each frame.</summary>
public sealed class Keyboard
{
    // Asking the runtime for the keys makes a new array each time: once is enough.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> pressed = new();

    public IKeySource Source { get; set; } = new ScriptedKeys();

    public ScriptedKeys? Script => Source as ScriptedKeys;

    public bool PressedThisFrame(Key key) => pressed.Contains(key);

    internal void BeginFrame()
    {
        pressed.Clear();
        foreach (var key in AllKeys)
            if (Source.WasPressed(key)) pressed.Add(key);
    }
}

/// <summary>Key presses queued by a test; each is seen in the next frame.</summary>
public sealed class ScriptedKeys : IKeySource
{
    private readonly HashSet<Key> queued = new();

    public void Press(Key key) => queued.Add(key);

    public bool WasPressed(Key key) => queued.Remove(key);
}
