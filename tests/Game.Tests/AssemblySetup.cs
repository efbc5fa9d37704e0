using System.Runtime.CompilerServices;

namespace Teskal.Tests;

static class AssemblySetup
{
    // A store reset forgets the data folder in use; a test whose kit has no folder of its own then finds this one,
    // never the player's saves.
    [ModuleInitializer]
    internal static void KeepSavesInTemp() => TestKit.TempDataFolder.ForProcess();
}
