/*
 * Finds the bench commands by reflection, so a new concrete IBenchCommand with a public
 * parameterless constructor needs no registration, and runs the one whose Name equals the first
 * argument, case included.
 */
namespace Bumpfall.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var commands = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchCommand).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length > 0 ? commands.FirstOrDefault(c => c.Name == args[0]) : null;
        if (chosen == null)
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- COMMAND [args]");
            foreach (var c in commands) Console.WriteLine($"  {c.Name,-16} {c.Description}");
            // Asking for the list is a success; an unknown command name exits with 2.
            return args.Length == 0 ? 0 : 2;
        }
        return chosen.Run(args[1..]);
    }
}
