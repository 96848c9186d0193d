using System.Numerics;

namespace ColorClaim.Engine;

/// <summary>One frame's reading of the pointer: screen pixels, origin at the view's top-left, y down.</summary>
public readonly record struct PointerSample(bool Pressed, bool Held, Vector2 Position);
