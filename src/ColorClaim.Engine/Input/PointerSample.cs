using System.Numerics;

namespace ColorClaim.Engine;

/// <summary>One frame's reading of the pointer: screen pixels, origin at the view's top-left, y down;
/// <see cref="Wheel"/> is how far the wheel turned this frame, in notches, positive away from the player.</summary>
public readonly record struct PointerSample(bool Pressed, bool Held, Vector2 Position, float Wheel = 0f);
