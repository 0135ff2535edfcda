using System.Runtime.CompilerServices;
using Zephrane.Engine;

namespace Zephrane.Game.Tests;

internal static class TestDataFolder
{
    /// <summary>Scenes that write the save file must never touch the real data folder.</summary>
    [ModuleInitializer]
    internal static void Initialize()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AppPaths.DataFolderVariable)))
            Environment.SetEnvironmentVariable(AppPaths.DataFolderVariable, Directory.CreateTempSubdirectory("zephrane-test-data-").FullName);
    }
}
