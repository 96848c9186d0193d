namespace ColorClaim.Game;

/// <summary>
/// Raised by a level controller when its level has ended. The payload is a boxed <c>Color</c> for a fill-colour
/// level (the colour that covered the most) or a boxed bool for a territory level (whether the main player won).
/// </summary>
public delegate void OnEndLevel(object winData);
