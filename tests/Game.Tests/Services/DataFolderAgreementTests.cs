using Zephrane.Backend;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Services;

public class DataFolderAgreementTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_standalone_backend_keeps_its_database_in_the_game_data_folder(bool setDataDir, bool setXdg)
    {
        var names = new[] { AppPaths.DataFolderVariable, "XDG_DATA_HOME", "HOME" };
        var previous = names.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        var root = Path.Combine(Path.GetTempPath(), "zephrane-agreement-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable(AppPaths.DataFolderVariable, setDataDir ? Path.Combine(root, "data") : null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", setXdg ? Path.Combine(root, "xdg") : null);
            Environment.SetEnvironmentVariable("HOME", Path.Combine(root, "home"));

            Assert.Equal(Path.Combine(AppPaths.DataFolderPath, "backend.db"), BackendOptions.StandaloneStoragePath());
        }
        finally
        {
            foreach (var (name, value) in previous) Environment.SetEnvironmentVariable(name, value);
        }
    }
}
