using System.Runtime.CompilerServices;

namespace HeavyHaul.Tests;

/// <summary>The game registers with the engine as the test assembly loads, as the desktop host has it do first.</summary>
internal static class GameRegistration
{
    [ModuleInitializer]
    internal static void Register() => GameApp.Register();
}
