namespace Hornbill.Studio;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Hornbill Studio: the content tool arrives with its own issue.");
        return 0;
    }
}
