using Kelvane.Desktop.Cli;

namespace Kelvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, code) = GameOptions.Parse(args, Console.Out, Console.Error);
        if (options == null) return code;
        Console.WriteLine("Trial Ridge: the window arrives with the desktop backend.");
        return 0;
    }
}
