using BenchmarkDotNet.Running;

namespace Kelvane.Bench;

public static class Program
{
    /// <summary>`dotnet run -c Release --project bench -- --filter '*'` runs everything.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
