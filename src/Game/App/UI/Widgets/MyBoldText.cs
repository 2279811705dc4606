using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>
/// A text drawn with a black outline (very thin, medium or thick) and an optional drop shadow. Over a match a
/// player's name gives up both for plain black text when the frame rate falls well below the one the player chose,
/// as outlined text is the dearest text to draw.
/// </summary>
public class MyBoldText : Component
{
    public const float GameplayWaitSeconds = 1f;
    public const int GameplayFpsMargin = 20;
    public const int UnsetFrameRateLimit = 40;

    public bool veryThinOutline;
    public bool mediumOutline;
    public bool thickOutline;
    public bool showShadow;
    public Label? text;
    public bool outline;
    public bool shadow;
    public float setupTime;
    public float waitTime = 20f;
    public int minFpsGameplay;
    public bool inLowPerformance;
    public bool isGameplayUsername;

    /// <summary>The plain look: no outline, no shadow, black text, and no more checks.</summary>
    public void SetLowPerformance()
    {
        inLowPerformance = true;
        if (text is not null)
        {
            text.HasOutline = false;
            text.HasShadow = false;
            text.Color = Color.Black;
        }

        Enabled = false;
    }

    protected override void OnStart()
    {
        text ??= GetComponent<Label>();
        setupTime = (float)Time.Elapsed;
        if (text is not null)
        {
            float fontSize = text.FontSize;
            float size = veryThinOutline ? fontSize * 0.25f : thickOutline ? fontSize * 2f : fontSize;
            if (veryThinOutline || mediumOutline || thickOutline)
            {
                outline = true;
                text.HasOutline = true;
                text.OutlineColor = Color.Black;
                text.OutlineWidth = size / 25f;
            }

            if (showShadow)
            {
                shadow = true;
                text.HasShadow = true;
                text.ShadowColor = Color.Black;
                text.ShadowOffset = new Vector2(0f, size / -15f);
            }
        }

        if (!isGameplayUsername)
        {
            return;
        }

        waitTime = GameplayWaitSeconds;
        int fps = PlayerSettingsJSON.Instance.fps;
        minFpsGameplay = fps > 0 ? fps - GameplayFpsMargin : UnsetFrameRateLimit;
        if (PlayerSettingsJSON.Instance.lowGraphics)
        {
            SetLowPerformance();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!isGameplayUsername || inLowPerformance || GameWatchReplaySetup.Instance.WatchReplay)
        {
            return;
        }

        if ((float)Time.Elapsed - setupTime > waitTime && RemoteConfigSoccer.Instance is not null && Fps.lastFpsTotAverage < minFpsGameplay)
        {
            SetLowPerformance();
        }
    }
}
