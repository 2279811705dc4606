/*
 * Shows a player's name, champion and rematch decision through widgets that may be unassigned.
 * Initialize fills the labels and passes the decision to Select, which stores it in status and
 * switches the marks; calling Accept, Reject or Undecided directly moves the marks but leaves
 * status unchanged.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Progression;

namespace Quillon.Game.Online;

/// <summary>One teammate on the rematch box: his name (its colour codes as colours), his champion and his decision.</summary>
public sealed class TeammateIcon : Component
{
    public Label? usernameText;
    public Label? character;
    public SceneObject? accept;
    public SceneObject? reject;
    public int index;
    public string username = string.Empty;
    public PlayAgain.PlayAgainStatus status;

    public void Initialize(int position, string name, int champion, PlayAgain.PlayAgainStatus decision)
    {
        index = position;
        username = name;
        if (usernameText != null) usernameText.Text = VxUtils.EncodeColorsFromString(name);
        // A number that ChampionInfo.Character does not define leaves the label's earlier text in
        // place.
        if (character != null && Enum.IsDefined(typeof(ChampionInfo.Character), champion)) character.Text = ChampionInfo.GetChampName((ChampionInfo.Character)champion);
        Select(decision);
    }

    public void Select(PlayAgain.PlayAgainStatus decision)
    {
        status = decision;
        switch (decision)
        {
            case PlayAgain.PlayAgainStatus.Accepted:
                Accept();
                break;
            case PlayAgain.PlayAgainStatus.Rejected:
                Reject();
                break;
            default:
                Undecided();
                break;
        }
    }

    public void Undecided() => Marks(false, false);

    public void Accept() => Marks(true, false);

    public void Reject() => Marks(false, true);

    /// <summary>
    /// Sets both marks on each call, so going from Accepted to Rejected hides one as it shows the
    /// other.
    /// </summary>
    private void Marks(bool accepted, bool rejected)
    {
        accept?.SetActive(accepted);
        reject?.SetActive(rejected);
    }
}
