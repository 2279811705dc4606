using System.Globalization;
using System.Text;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;

namespace Quillon.Game.Online;

/// <summary>
/// The match's connection monitor: every 10 s it samples the realtime client's round trip, keeps the latest, the
/// highest and the average of the match, shows the poor-connection box while the latest is at or above the limit,
/// and writes a small connection text.
/// </summary>
public sealed class OtherUsersDebug : Component
{
    public const int Seats = 6;

    public Label? displayText;
    public SceneObject? poorConnectionBox;
    public Label? pingText;
    public float secondsBetweenUpdates = 10f;
    public int maxPing = 350;

    public readonly string[] playerNames = ["P1", "P2", "P3", "P4", "P5", "P6"];
    public readonly string[] playerConnections = ["?", "?", "?", "?", "?", "?"];
    public readonly int[] playerPings = new int[Seats];
    public readonly int[] playerFps = new int[Seats];

    private float secondsSinceUpdate;
    private int localPing;
    private int highestLocalPing;
    private int totalLocalPing;
    private int numLocalPingsCollected;

    public int LocalPing => localPing;

    public int HighestLocalPing => highestLocalPing;

    public int GetAvgPing() => numLocalPingsCollected == 0 ? 0 : totalLocalPing / numLocalPingsCollected;

    public string[] GetLoggingVars() =>
    [
        "connection:" + VxUtils.GetConnectionType(),
        "avg:" + VxUtils.GetPingTier(GetAvgPing()).ToString(CultureInfo.InvariantCulture),
        "high:" + VxUtils.GetPingTier(highestLocalPing).ToString(CultureInfo.InvariantCulture),
        "fps:" + Fps.GetFpsAverageForAnalytics().ToString(CultureInfo.InvariantCulture),
    ];

    /// <summary>One fixed step of the sampling cycle.</summary>
    public void Step(float seconds)
    {
        if (secondsSinceUpdate < secondsBetweenUpdates)
        {
            secondsSinceUpdate += seconds;
            return;
        }

        Sample();
        UpdateDisplayText();
        bool poor = localPing >= maxPing;
        poorConnectionBox?.SetActive(poor);
        if (poor && pingText != null) pingText.Text = localPing.ToString(CultureInfo.InvariantCulture);
        secondsSinceUpdate = 0f;
    }

    public void UpdateDisplayText()
    {
        if (displayText == null) return;
        if (PlayerSettingsJSON.Instance.showPingsAndFps)
        {
            var text = new StringBuilder();
            for (int i = 0; i < Seats; i++)
            {
                text.Append('\n').Append(playerNames[i]).Append("\nconnection:").Append(playerConnections[i])
                    .Append(" ping:").Append(playerPings[i].ToString(CultureInfo.InvariantCulture))
                    .Append(" fps:").Append(playerFps[i].ToString(CultureInfo.InvariantCulture));
            }

            displayText.Text = text.ToString();
            return;
        }

        // The player's own round trip is a developer's line: a player sees the poor-connection box instead.
        if (localPing < 1 || !Quillon.Game.App.UI.Debug.DebugPanel.IsDebugRun(Quillon.Game.App.Startup.GameHost.Arguments))
        {
            displayText.Text = string.Empty;
            return;
        }

        string region = Darevev.Services.Realtime?.Client?.Region ?? string.Empty;
        displayText.Text = string.Create(CultureInfo.InvariantCulture,
            $"{region} ping:{localPing} high:{highestLocalPing} avg:{GetAvgPing()} connection:{VxUtils.GetConnectionType()}");
    }

    protected override void OnStart()
    {
        if (displayText != null) displayText.Text = string.Empty;
    }

    protected override void OnFixedUpdate() => Step(Time.DeltaTime);

    private void Sample()
    {
        // A local match (practice, a bot match) has no realtime client and no round trip to sample.
        if (Darevev.Services.Realtime?.Client is not { } client)
        {
            return;
        }

        try
        {
            localPing = client.RoundTripTime;
            totalLocalPing += localPing;
            numLocalPingsCollected++;
            highestLocalPing = Math.Max(highestLocalPing, localPing);
        }
        catch (Exception error)
        {
            GameLog.Error("OtherUsersDebug.Sample(): the round trip could not be sampled: " + error.Message);
        }
    }
}
