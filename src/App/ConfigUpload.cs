using System.Diagnostics;
using Drom.Config;
using Tarvex.Backend;
using Zephrane.Engine;

namespace Zephrane.App;

/// <summary>--upload-config: the packaged configuration to the publisher's service, under the app's version.</summary>
internal static class ConfigUpload
{
    public static int Run()
    {
        using var host = new HeadlessHost();
        ConfigTool tool = null!;
        host.LoadScene("ConfigUpload", scene =>
        {
            var tools = scene.CreateObject("ConfigTool");
            tools.AddComponent<Vellmar.Serialization.JsonSerializer>();
            tools.AddComponent<TarvexBackend>();
            tools.AddComponent<TarvexBackendAsync>();
            tool = tools.Add<ConfigTool>(t => t.jsonFileResource = PackagedConfigDocument.Name);
        });

        var upload = tool.UploadJsonToServerAsync();
        var clock = Stopwatch.StartNew();
        while (!upload.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(1);
            host.RunFrame();
        }
        host.RunFrame();
        if (!upload.IsCompleted)
        {
            Log.Error("The upload did not finish in time.");
            return 1;
        }
        return upload.IsCompletedSuccessfully && upload.Result ? 0 : 1;
    }
}
