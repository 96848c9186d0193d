namespace ColorClaim.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("ColorClaim: the window is not built yet.");
        return 1;
    }
}
