namespace Vexlark.Tests.Host;

/// <summary>
/// The tests that run the program in-process: it writes to the process's one console, and some of
/// them capture it, so they take turns instead of running side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ConsoleCollection
{
    public const string Name = "Program's console";
}
