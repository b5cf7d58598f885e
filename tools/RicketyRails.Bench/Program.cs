using System.Reflection;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>A benchmark or tool command: `dotnet run -c Release --project tools/RicketyRails.Bench -- NAME [args]`.</summary>
public interface IBenchCommand
{
    string Name { get; }
    string Help { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var commands = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchCommand).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || commands.All(c => c.Name != args[0]))
        {
            Console.Error.WriteLine("usage: RicketyRails.Bench <command> [args]");
            foreach (var c in commands) Console.Error.WriteLine($"  {c.Name,-14} {c.Help}");
            return args.Length == 0 ? 0 : 2;
        }
        return commands.First(c => c.Name == args[0]).Run(args[1..]);
    }
}
