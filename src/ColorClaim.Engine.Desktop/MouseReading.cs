using System.Numerics;

namespace ColorClaim.Engine.Desktop;

/// <summary>The left button and position of the mouse in window pixels, and the wheel's turn, as read once a frame.</summary>
public readonly record struct MouseReading(bool Pressed, bool Held, Vector2 WindowPosition, float Wheel = 0f);
