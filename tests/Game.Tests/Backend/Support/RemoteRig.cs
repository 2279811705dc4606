/*
 * Sets up an app host with a scene object that carries both remote-configuration components, and
 * gives RemoteConfig a service reading a temporary JSON file. A fetch completes on a worker thread
 * while the activation's answer waits in Queue, so FetchAndActivate waits first and pumps second.
 * The log sink records which thread wrote each line.
 */
using System.Text.Json;
using Quillon.Engine.Objects;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;
using Quillon.Services.Calls;
using Quillon.Services.RemoteConfiguration.InProcess;
using Quillon.Services.Time;

namespace Quillon.Game.Tests.Backend.Support;

/// <summary>A run with a registered remote-configuration reader over a published file of our own.</summary>
public sealed class RemoteRig : IDisposable
{
    public RemoteRig(bool basketball = true, string? published = null)
    {
        Host = new AppTestHost(basketball);
        // Attached before the components are added, so lines they log while being added are
        // recorded too.
        Host.Engine.Log.AddSink(Threads);
        FilePath = Path.Combine(Path.GetTempPath(), "quillon-remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(FilePath, published ?? "{}");
        Service = new FileRemoteConfiguration(FilePath, Queue, Clock);
        var holder = new SceneObject("RemoteConfig", Host.Engine);
        Remote = holder.AddComponent<RemoteConfig>();
        Remote.Service = Service;
        Soccer = holder.AddComponent<RemoteConfigSoccer>();
    }

    public AppTestHost Host { get; }

    public ThreadRecordingLogSink Threads { get; } = new();

    public string FilePath { get; }

    public CallbackQueue Queue { get; } = new();

    public ManualServiceClock Clock { get; } = new(new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc));

    public FileRemoteConfiguration Service { get; }

    public RemoteConfig Remote { get; }

    public RemoteConfigSoccer Soccer { get; }

    /// <summary>
    /// Json(("a", 1), ("b", true)) gives {"a":1,"b":true}; a repeated key throws in ToDictionary.
    /// </summary>
    public static string Json(params (string Key, object Value)[] values) =>
        JsonSerializer.Serialize(values.ToDictionary(v => v.Key, v => v.Value));

    /// <summary>Fetches, waits for the worker-thread completion, then pumps the activation's answer on this thread.</summary>
    public void FetchAndActivate()
    {
        // The limit turns a hanging fetch into a failed assertion; a fetch that faults throws from
        // Wait instead.
        Assert.True(Remote.FetchDataAsync().Wait(TimeSpan.FromSeconds(120)), "the fetch did not complete");
        Queue.Pump();
    }

    public void Dispose() => File.Delete(FilePath);
}
