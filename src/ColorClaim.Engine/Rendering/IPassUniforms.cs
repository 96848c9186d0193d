namespace ColorClaim.Engine.Rendering;

/// <summary>
/// Named inputs of a GPU pass program, set by the program's own <see cref="PassInputs"/> on whichever device runs
/// it; names the program does not use are skipped.
/// </summary>
public interface IPassUniforms
{
    void Float(string name, float value);
    void Int(string name, int value);
    void UInt(string name, uint value);
}
