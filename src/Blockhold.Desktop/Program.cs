namespace Blockhold.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Blockhold");
        return 0;
    }
}
