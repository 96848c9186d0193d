using System.Numerics;

namespace ColorClaim.Engine.Desktop;

/// <summary>The left button and position of the mouse in window pixels, as read once a frame.</summary>
public readonly record struct MouseReading(bool Pressed, bool Held, Vector2 WindowPosition);
