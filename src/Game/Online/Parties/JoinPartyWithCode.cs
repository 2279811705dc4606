using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The party modal's code field with its join and cancel buttons. A join is pending until the party of the code is
/// connected. A code joins only a party that exists: when none has it, or the player tried too many codes that named
/// none, the modal says so instead of closing as if he had joined somebody (and should his own subscription still
/// have made the party, he leaves it again).
/// </summary>
public class JoinPartyWithCode : Component
{
    public const string NoPartyTerm = "No team with code {0}";
    public const string TooManyCodesTerm = "Too many wrong codes. Try again in a few minutes.";
    public const float SettleSeconds = 0.5f;

    public PartyManager? partyManager;
    public InputField? inputField;
    public Label? notice;
    public string tryingToJoinParty = string.Empty;
    public float secondsSinceTryingToJoiningParty;

    // The player was in that party before he asked, so his being its maker says nothing.
    private bool _alreadyInIt;

    public void JoinParty()
    {
        secondsSinceTryingToJoiningParty = 0f;
        var code = (inputField?.Text ?? string.Empty).ToUpperInvariant();
        SetNotice(string.Empty);
        _alreadyInIt = code.Length > 0 && PartyManager.IsInParty(code);
        partyManager?.JoinPartyByCode(code);
        tryingToJoinParty = code;
    }

    public void CancelJoinParty()
    {
        tryingToJoinParty = string.Empty;
        if (Darevev.Services.Team is { IsValid: true } team)
        {
            team.Leave();
        }
    }

    protected override void OnEnable()
    {
        inputField?.SetTextWithoutNotify(PlayerJSON.Instance.latestPartyCode);
        SetNotice(string.Empty);
    }

    protected override void OnFixedUpdate()
    {
        if (inputField is not null && inputField.Text != inputField.Text.ToUpperInvariant())
        {
            inputField.Text = inputField.Text.ToUpperInvariant();
        }

        if (tryingToJoinParty.Length == 0)
        {
            return;
        }

        // The service said no: no party has the code, or this player tried too many codes that named none.
        if (Darevev.Services.Team is { JoinRefusal: { } refusal } refusing && refusing.RefusedCode == tryingToJoinParty)
        {
            var refused = tryingToJoinParty;
            tryingToJoinParty = string.Empty;
            SetNotice(refusal.Code == Quillon.Services.Calls.ServiceErrorCode.RateLimited
                ? GameHost.Localization.Translate(TooManyCodesTerm)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, GameHost.Localization.Translate(NoPartyTerm), refused));
            return;
        }

        secondsSinceTryingToJoiningParty += Time.DeltaTime;
        if (secondsSinceTryingToJoiningParty <= SettleSeconds || !PartyManager.IsInParty(tryingToJoinParty))
        {
            return;
        }

        var code = tryingToJoinParty;
        tryingToJoinParty = string.Empty;
        if (!_alreadyInIt && Darevev.Services.Team is { IsNewChannel: true } team)
        {
            SetNotice(string.Format(System.Globalization.CultureInfo.InvariantCulture, GameHost.Localization.Translate(NoPartyTerm), code));
            team.Leave();
            return;
        }

        partyManager?.JoinedParty();
        SceneObject.SetActive(false);
    }

    private void SetNotice(string text)
    {
        if (notice is not null)
        {
            notice.Text = text;
            notice.SceneObject.SetActive(text.Length > 0);
        }
    }
}
