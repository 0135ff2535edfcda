using System.Runtime.CompilerServices;
using Zephrane.Engine;

namespace Zephrane.Game.Tests;

internal static class TestEnvironment
{
    /// <summary>Start-up steps write to the data folder: keep the test run's writes out of the developer's own.</summary>
    [ModuleInitializer]
    internal static void UseScratchDataFolder()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AppPaths.DataFolderVariable))) return;
        var folder = Path.Combine(Path.GetTempPath(), "zephrane-game-tests-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable(AppPaths.DataFolderVariable, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }
}
