using System.Diagnostics;
using System.Globalization;
using Drom.Backend;
using Drom.SaveLoad;
using Drom.Services;
using Drom.Timing;
using Tarvex.Backend;
using Zephrane.Backend;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Services;

/// <summary>
/// A real local service on 127.0.0.1 (free port, in memory) and a headless engine with the service components,
/// pointed at it. Culture, time zone and preferences are pinned per bed.
/// </summary>
internal sealed class ServiceBed : IDisposable
{
    public const string ApiKey = "bed-publisher-key";

    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    private readonly string _folder;

    public ServiceBed()
    {
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
            _folder = Directory.CreateTempSubdirectory("zephrane-services-").FullName;
            WriteContent("translations/en.json", """{"hello":"Hello","bye":"Bye"}""");
            WriteContent("config/1.0.0.json", """{"gameVersion":"1.0.0"}""");
            Preferences.Use(new PreferenceStore(Path.Combine(_folder, "preferences.json")));

            // Started off the test thread: the engine's frame context must not capture the server's start-up.
            Server = Task.Run(() => BackendServer.StartAsync(new BackendOptions
            {
                ApiKey = ApiKey,
                ContentPath = Path.Combine(_folder, "content"),
                EnableExceptionLogRead = true,
            })).GetAwaiter().GetResult();

            Settings = DeploymentSettings.Parse("""{"tarvex":{"apiKey":"bed-publisher-key"}}""");
            Settings.UseEmbeddedBackend(Server.BaseAddress, Server.ExceptionLogAddress, Server.PublisherAddress, Server.PingAddress);
            DeploymentSettings.Current = Settings;

            Host = new HeadlessHost();
            Host.LoadScene("Services", scene =>
            {
                var services = scene.CreateObject("Services");
                services.AddComponent<SaveLoadManager>();
                services.AddComponent<DromBackend>();
                services.AddComponent<TarvexBackend>();
                services.AddComponent<TarvexBackendAsync>();
                services.AddComponent<TimeManager>();
            });
            Backend = DromBackend.Instance!;
            Publisher = SceneManager.FindFirst<TarvexBackend>()!;
            // Far above any delay a busy machine adds to a loopback reply; the timeout tests set their own.
            Backend.TimeOut = 300;
            Publisher.timeOut = 300;
            PublisherAsync = SceneManager.FindFirst<TarvexBackendAsync>()!;
            Clock = TimeManager.Instance!;
            Saves = SaveLoadManager.Instance!;
            Host.ClearLog();
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            Host?.Dispose();
            if (Server is not null) Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            if (_folder is not null) { try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } }
            throw;
        }
    }

    public BackendServer Server { get; }
    public DeploymentSettings Settings { get; }
    public HeadlessHost Host { get; }
    public DromBackend Backend { get; }
    public TarvexBackend Publisher { get; }
    public TarvexBackendAsync PublisherAsync { get; }
    public TimeManager Clock { get; }
    public SaveLoadManager Saves { get; }

    /// <summary>A base address where nothing listens.</summary>
    public static string DeadAddress => "http://127.0.0.1:9/api";

    public string Base => Server.BaseAddress.ToString();

    public IReadOnlyList<string> Lines(LogType? type = null) => Host.LogMessages(type).ToList();

    /// <summary>Runs frames (on real time) until the task completes, and returns it.</summary>
    public T Await<T>(Task<T> task, double seconds = 30)
    {
        Await((Task)task, seconds);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, double seconds = 30)
    {
        Host.Engine.Pump();
        if (!Host.RunUntilReal(() => task.IsCompleted, TimeSpan.FromSeconds(seconds))) throw new TimeoutException("The task did not complete in time.");
        // Let continuations queued behind the completion (log lines, callbacks) run.
        Host.RunFrame();
        task.GetAwaiter().GetResult();
    }

    public void WriteContent(string relativePath, string text)
    {
        var path = Path.Combine(_folder, "content", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void DeleteContent(string relativePath) => File.Delete(Path.Combine(_folder, "content", relativePath));

    public void Dispose()
    {
        Host.Dispose();
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        Preferences.Reset();
        DeploymentSettings.Current = DeploymentSettings.Parse("{}");
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
