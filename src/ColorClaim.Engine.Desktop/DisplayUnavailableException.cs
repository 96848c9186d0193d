namespace ColorClaim.Engine.Desktop;

/// <summary>No window could be opened: no display server, or no usable GL.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
