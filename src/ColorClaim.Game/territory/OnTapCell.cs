using System.Numerics;

namespace ColorClaim.Game.Territory;

/// <summary>A tap on a board cell; <paramref name="hitPosition"/> is where the ray met the cell's collider.</summary>
public delegate void OnTapCell(PuzzleCell cell, Vector3 hitPosition);
