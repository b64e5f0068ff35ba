namespace Ropeway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Ropeway");
        return args.Length >= 0 ? 0 : 1;
    }
}
