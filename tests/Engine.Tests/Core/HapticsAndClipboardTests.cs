using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;

namespace Quillon.Engine.Tests.Core;

public sealed class HapticsAndClipboardTests
{
    [Fact]
    public void TheRecordingHapticsLogKindsInTheOrderAskedFromComponents()
    {
        var driver = new EngineDriver();
        var source = SceneObject.Create("Ball", null, driver.Engine).AddComponent<HapticSource>();
        // The kinds can be filled in after AddComponent because OnStart waits for the first frame.
        // The doubled ImpactLight shows that repeats are not merged.
        source.Kinds.AddRange(new[] { HapticKind.ImpactHeavy, HapticKind.SelectionChange, HapticKind.DeviceVibration, HapticKind.ImpactLight, HapticKind.ImpactLight });

        // The second frame would expose a component that starts twice, as the list would then hold
        // more than five entries.
        driver.StepFrames(2);

        Assert.Equal(new[] { HapticKind.ImpactHeavy, HapticKind.SelectionChange, HapticKind.DeviceVibration, HapticKind.ImpactLight, HapticKind.ImpactLight },
            driver.HapticsPlayed);
        driver.Haptics.Clear();
        Assert.Empty(driver.HapticsPlayed);
    }

    [Fact]
    public void TheClipboardGivesBackTheLastTextSetAndRecordsEach()
    {
        var driver = new EngineDriver();
        var clipboard = driver.Engine.Clipboard;

        Assert.Equal("", clipboard.GetText());
        clipboard.SetText("QUILLON-42");
        // Null is taken as empty text: it is recorded as "" and raises no error.
        clipboard.SetText(null!);
        clipboard.SetText("Zoë");

        Assert.Equal("Zoë", clipboard.GetText());
        Assert.Equal(new[] { "QUILLON-42", "", "Zoë" }, driver.Clipboard.Written);
        Assert.Empty(driver.LogMessages);
    }

    /// <summary>Asks for its kinds once, when it starts, the way a game moment would.</summary>
    private sealed class HapticSource : Component
    {
        public List<HapticKind> Kinds { get; } = new();

        protected override void OnStart()
        {
            foreach (var kind in Kinds)
            {
                Engine.Haptics.Play(kind);
            }
        }
    }
}
