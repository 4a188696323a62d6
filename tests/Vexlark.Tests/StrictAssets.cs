using System.Runtime.CompilerServices;
using Vexlark.Game.Art;

namespace Vexlark.Tests;

internal static class StrictAssets
{
    /// <summary>In the tests a sprite or sound the scene names but the game does not make fails the test that meets it.</summary>
    [ModuleInitializer]
    internal static void TurnOn() => MissingAssets.Strict = true;
}
