/*
 * Builds modal trees under a given parent and returns their root, leaving the naming and hiding to
 * the caller. Each builder takes a layout from GameHost.Layouts, which must therefore be ready
 * first, then attaches the component that gives it behaviour. ChooseCountry works on
 * FlagHolder.Shared, the same holder MainUiScene fills with pictures and hands to the manager.
 * Placeholder covers a modal that has only a title and a close button, and takes that title from
 * Titles.
 */
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Flags;
using Quillon.Game.App.UI.Home;

namespace Quillon.Game.App.UI;

/// <summary>
/// The menus' own modals: the quit confirmation and the update prompt (each a dimmed backdrop under which its
/// dialog opens) and the flag chooser; the party's come from the party's screens (PartyScreens), the social ones from
/// <see cref="Quillon.Game.Backend.Menus.SocialMenus"/>, and the rest are themed placeholders that close.
/// </summary>
public static class MainUiModals
{
    /// <summary>
    /// Placeholder indexes this directly, so a new modal shown that way needs an entry here.
    /// </summary>
    public static readonly IReadOnlyDictionary<MainUiModal, string> Titles = new Dictionary<MainUiModal, string>
    {
        [MainUiModal.RatePrompt] = "Enjoying the game?",
        [MainUiModal.OpenBag] = "Open bag",
        [MainUiModal.InviteToParty] = "Invite to party",
        [MainUiModal.UpdateAvailable] = "Time to Update!",
        [MainUiModal.BagOdds] = "Bag odds",
        [MainUiModal.NewChamp] = "New champion",
        [MainUiModal.SeasonComplete] = "Season complete",
        [MainUiModal.QuitGame] = "Quit",
        [MainUiModal.RestoreAccount] = "Restore account",
        [MainUiModal.Logout] = "Log out",
        [MainUiModal.RestoreAccountByEmail] = "Restore account",
        [MainUiModal.Stats] = "Stats",
        [MainUiModal.InvitationToTeam] = "Party invitation",
        [MainUiModal.FBNotFound] = "Account not found",
        [MainUiModal.EmailNotFound] = "Account not found",
        [MainUiModal.FriendRequest] = "Friend request",
        [MainUiModal.Reconnect] = "Reconnect",
        [MainUiModal.ChooseCountry] = "Choose your flag",
    };

    /// <summary>
    /// Uses the same blank layout as UpdateAvailable; the component added to the root is what makes
    /// them differ.
    /// </summary>
    public static SceneObject QuitGame(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/blank", parent, parent.Engine);
        root.AddComponent<QuitPanel>();
        return root;
    }

    public static SceneObject UpdateAvailable(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/blank", parent, parent.Engine);
        // In a type argument the name means the component class, not the method it stands in,
        // because only types are looked up there.
        root.AddComponent<UpdateAvailable>();
        return root;
    }

    public static SceneObject ChooseCountry(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/choose-country", parent, parent.Engine);
        var display = root.AddComponent<FlagDisplay>();
        display.flagHolder = FlagHolder.Shared;
        display.flagPrefab = parent.Engine.Resources.LoadTemplate(MenuTemplates.FlagTemplate);
        display.content = LayoutLibrary.Node(root, "Panel/Flags/Content").Transform;
        display.rect = LayoutLibrary.Get<ScrollView>(root, "Panel/Flags");
        // Close goes to the display's own Cancel, not through a ModalButton as in Placeholder.
        LayoutLibrary.Get<Button>(root, "Panel/Close").OnClick.AddListener(display.Cancel);
        return root;
    }

    public static SceneObject Placeholder(SceneObject parent, MainUiModal modal)
    {
        var root = GameHost.Layouts.Build("modals/placeholder", parent, parent.Engine);
        var title = LayoutLibrary.Node(root, "Panel/Title").AddComponent<LocalizedText>();
        title.UpperCase = true;
        // None is not a key, so passing it throws KeyNotFoundException, after the layout has
        // already been built.
        title.Term = Titles[modal];
        MainUiScreens.ModalButtonAt(root, "Panel/Close", MainUiModal.None);
        return root;
    }
}
