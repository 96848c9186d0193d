namespace ColorClaim.Engine.UI;

/// <summary>
/// A pressable rectangle. The canvas pointer dispatch presses the topmost shown, interactable button under the
/// pointer; <see cref="Click"/> is a multicast event, so handlers subscribe and unsubscribe freely.
/// </summary>
public sealed class Button : Component
{
    /// <summary>How long a pressed button shows darker, in seconds the scene is stepped (pauses included: a button
    /// pressed in a pause menu must not stay dark while the game time stands still).</summary>
    public const float PressFeedbackSeconds = 0.12f;

    /// <summary>The shade laid over a button that was just pressed.</summary>
    public static readonly Color PressShade = new(0f, 0f, 0f, 60f / 255f);

    public event Action? Click;

    public bool Interactable { get; set; } = true;

    /// <summary>Number of presses this button has received (for diagnostics and the window's press feedback).</summary>
    public int PressCount { get; private set; }

    /// <summary>Stepped time (<see cref="Clock.SteppedTime"/>) of the last press, or -1 before the first.</summary>
    public double LastPressTime { get; private set; } = -1.0;

    /// <summary>Takes part in hit tests: interactable, enabled, on an active object, with a layout rectangle.</summary>
    public bool CanBePressed => Interactable && IsActiveAndEnabled && GetComponent<LayoutRect>() is not null;

    /// <summary>True for <see cref="PressFeedbackSeconds"/> after a press, while the button can still be pressed.</summary>
    public bool ShowsPressFeedback =>
        LastPressTime >= 0.0 && Scene.Time.SteppedTime - LastPressTime < PressFeedbackSeconds && CanBePressed;

    /// <summary>Presses the button as the pointer dispatch does; handlers run at once, in subscription order.</summary>
    public void Press()
    {
        if (!CanBePressed) return;
        PressCount++;
        LastPressTime = Scene.Time.SteppedTime;
        Click?.Invoke();
    }
}
