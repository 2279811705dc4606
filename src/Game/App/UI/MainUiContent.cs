using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.Backend.Menus;
using Quillon.Game.Online.Parties;
using Quillon.Game.Online.QuickChat;

namespace Quillon.Game.App.UI;

/// <summary>
/// What "MainUI" builds for each screen and modal: a builder that makes the object under the given parent. The
/// menus install their own; a later part of the game replaces an entry (the match screens fill LoadingGameplay,
/// PlayPracticeGame, Modes, GameResults and GameResultsPrizes) before "MainUI" is loaded:
/// <code>MainUiContent.Of(engine).Screens[MainUiScreen.GameResults] = parent => BuildResults(parent);</code>
/// </summary>
public sealed class MainUiContent
{
    public Dictionary<MainUiScreen, Func<SceneObject, SceneObject>> Screens { get; } = new();

    public Dictionary<MainUiModal, Func<SceneObject, SceneObject>> Modals { get; } = new();

    /// <summary>The engine's table, made with the menus' own builders on first use.</summary>
    public static MainUiContent Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var content = engine.GetService<MainUiContent>();
        if (content is null)
        {
            content = Defaults();
            engine.SetService(content);
        }

        return content;
    }

    public static MainUiContent Defaults()
    {
        var content = new MainUiContent();
        foreach (var screen in Enum.GetValues<MainUiScreen>())
        {
            if (screen != MainUiScreen.NotSet)
            {
                content.Screens[screen] = parent => MainUiScreens.Placeholder(parent, screen);
            }
        }

        content.Screens[MainUiScreen.Home] = MainUiScreens.Home;
        content.Screens[MainUiScreen.Settings] = MainUiScreens.Settings;
        content.Screens[MainUiScreen.EditUsername] = MainUiScreens.EditUsername;
        content.Screens[MainUiScreen.Login] = MainUiScreens.Login;
        content.Screens[MainUiScreen.Corrupted] = MainUiScreens.Corrupted;
        content.Screens[MainUiScreen.News] = MainUiScreens.News;
        content.Screens[MainUiScreen.Credits] = MainUiScreens.Credits;
        content.Screens[MainUiScreen.Language] = MainUiScreens.Language;
        content.Screens[MainUiScreen.Tournaments] = MainUiScreens.Tournaments;
        foreach (var modal in Enum.GetValues<MainUiModal>())
        {
            if (modal != MainUiModal.None)
            {
                content.Modals[modal] = parent => MainUiModals.Placeholder(parent, modal);
            }
        }

        content.Modals[MainUiModal.QuitGame] = MainUiModals.QuitGame;
        content.Modals[MainUiModal.UpdateAvailable] = MainUiModals.UpdateAvailable;
        SocialMenus.Install(content);
        Quillon.Game.Progression.AdvertScreens.Install(content);
        content.Modals[MainUiModal.ChooseCountry] = MainUiModals.ChooseCountry;
        content.Modals[MainUiModal.InviteToParty] = PartyScreens.InviteToParty;
        content.Modals[MainUiModal.SeasonComplete] = Quillon.Game.Progression.SeasonCompletePanel.Build;
        content.Screens[MainUiScreen.ChatConfig] = ChatConfigScreen.Build;
        Quillon.Game.Progression.Screens.ProgressionScreens.Install(content);
        return content;
    }
}
