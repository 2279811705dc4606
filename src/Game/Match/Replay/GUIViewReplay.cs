using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Zozaz.GUI;

/// <summary>
/// The instant-replay overlay: a full-screen black fade, the box with the "Instant Replay" tag and the caption, a
/// large "Instant Replay" label shown for a moment as the replay begins, and the skip button. Like the match's
/// other views it is opened and closed by the match controller and ticked only while open; its object is active
/// exactly while it is open.
/// </summary>
public sealed class GUIViewReplay : Component
{
    /// <summary>What the skip button says once pressed; every other player still has to skip too.</summary>
    public const string WaitingText = "Waiting for other players...";

    public const string SkipTerm = "Skip replay";

    public Label? _replayText;
    public SceneObject? ReplayBox;
    public SceneObject? InstantReplayLabel;
    public Image? _fadeImage;
    public Button? _skipReplayButton;
    public Label? skipReplayButtonText;

    /// <summary>Alpha change per second: positive darkens, negative clears.</summary>
    public float _fadeSpeed;

    public Label? ReplayText => _replayText;

    public bool IsOpen { get; private set; }

    public Game? Game { get; private set; }

    /// <summary>The fade's alpha now.</summary>
    public float Fade => _fadeImage?.Color.A ?? 0f;

    public void Initialize(Game game)
    {
        Game = game;
        SceneObject.SetActive(false);
        InitializeInternal();
    }

    public void Deinitialize()
    {
        DeinitializeInternal();
        Game = null;
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        SceneObject.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        SceneObject.SetActive(false);
        IsOpen = false;
    }

    public void Tick()
    {
        if (IsOpen) OnTick();
    }

    public void FadeIn(float duration) => _fadeSpeed = 1f / duration;

    public void FadeOut(float duration) => _fadeSpeed = -1f / duration;

    public void SetFade(float alpha)
    {
        if (_fadeImage == null) return;
        _fadeImage.Color = new Color(0f, 0f, 0f, alpha);
        _fadeImage.SceneObject.SetActive(alpha > 0f);
    }

    public void ToggleSkipReplay(bool show)
    {
        _skipReplayButton?.SceneObject.SetActive(show);
        if (skipReplayButtonText != null) skipReplayButtonText.Text = Engine.Localization.Translate(SkipTerm).ToUpperInvariant();
    }

    /// <summary>Asks the simulation to skip through the local input; the replay ends once every player has.</summary>
    public void OnSkipClicked()
    {
        if (Game?.Input is { } input) input.SkipReplay = true;
        if (skipReplayButtonText != null) skipReplayButtonText.Text = WaitingText;
    }

    private void InitializeInternal() => _skipReplayButton?.OnClick.AddListener(OnSkipClicked);

    private void DeinitializeInternal() => _skipReplayButton?.OnClick.RemoveAllListeners();

    private void OnTick()
    {
        if (_fadeImage == null) return;
        float alpha = _fadeImage.Color.A;
        float next = Math.Clamp(alpha + _fadeSpeed * Time.DeltaTime, 0f, 1f);
        if (next != alpha) SetFade(next);
    }

    protected override void OnEnable() => _skipReplayButton?.SceneObject.SetActive(false);
}
