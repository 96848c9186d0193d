namespace ColorClaim.App;

/// <summary>
/// A standard stream that cannot fail the game: once a write fails (a closed pipe, a full device) what would go
/// there is dropped, and the first failure is said once through <paramref name="report"/> (standard error for
/// standard output; nothing for standard error, which has nowhere left to say it).
/// </summary>
public sealed class DroppingWriter(TextWriter inner, string name, Action<string>? report) : TextWriter
{
    private bool failed;

    public override System.Text.Encoding Encoding => inner.Encoding;

    /// <summary>Whether a write has failed, so that everything since was dropped.</summary>
    public bool Failed => failed;

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void WriteLine() => Guard(inner.WriteLine);
    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (failed) return;
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            failed = true;
            report?.Invoke($"warning: {name} cannot be written ({e.Message}); what goes there is dropped");
        }
    }
}
