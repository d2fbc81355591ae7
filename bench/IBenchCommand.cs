namespace Bumpfall.Bench;

/// <summary>One named suite: `dotnet run -c Release --project bench -- NAME [args]`. Returns the exit code.</summary>
public interface IBenchCommand
{
    string Name { get; }

    string Description { get; }

    int Run(string[] args);
}
