namespace ColorClaim.Engine;

/// <summary>
/// Marks a reference an editor wires: a template or the main scene sets it while building, and
/// <see cref="Wiring.Check"/> refuses a copy that leaves it null. Such fields are declared non-nullable and
/// start as <c>null!</c>; a reference that may stay empty is declared nullable and not marked.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WiredAttribute : Attribute;
