namespace Hornbill.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Hornbill: the desktop window arrives with its own issue.");
        return 0;
    }
}
