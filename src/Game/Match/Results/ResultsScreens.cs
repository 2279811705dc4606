/*
 * Builds the two screens that follow a match and wires their layout nodes to a GameResults
 * component. Register stores one builder per screen in the main UI's screen table, and each
 * builder receives the parent to build the screen under. A builder makes the layout first, then
 * looks its nodes up by path and hands them to GameResults, so the paths written here must agree
 * with those in the layouts. Continue sets up the button on both screens and gives it its
 * destination.
 */
using Quillon.Engine;
using Quillon.Engine.Animation;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Progression;

namespace Quillon.Game.Match.Results;

/// <summary>
/// The menus' results screen ("screens/results") and prize screen ("screens/prizes"), each with its own
/// <see cref="GameResults"/>: the results' continue leads to the prizes, the prizes' continue home.
/// </summary>
public static class ResultsScreens
{
    /// <summary>
    /// The results builder holds on to the look and reads its two colours when the screen is built;
    /// the prizes builder needs none.
    /// </summary>
    public static void Register(GameEngine engine, Zozaz.MatchPlayLook look)
    {
        var screens = MainUiContent.Of(engine).Screens;
        screens[MainUiScreen.GameResults] = parent => BuildResults(parent, look);
        screens[MainUiScreen.GameResultsPrizes] = parent => BuildPrizes(parent);
    }

    public static SceneObject BuildResults(SceneObject parent, Zozaz.MatchPlayLook look)
    {
        var root = GameHost.Layouts.Build("screens/results", parent, parent.Engine);
        var results = root.AddComponent<GameResults>();
        // The title gets its component, upper case and both outcome colours here but no term,
        // unlike the continue label below, whose term is fixed to "Next".
        results.wonText = LayoutLibrary.Node(root, "Panel/Title").AddComponent<LocalizedText>();
        results.wonText.UpperCase = true;
        results.wonTextColor = look.VictoryColor;
        results.lostTextColor = look.DefeatColor;
        results.trophiesWon = LayoutLibrary.Get<Label>(root, "Panel/Trophies/Value");
        results.trophiesLostBox = LayoutLibrary.Node(root, "Panel/OwnGoals");
        results.trophiesLostOwnGoal = LayoutLibrary.Get<Label>(root, "Panel/OwnGoals/Text");
        results.continueButtonText = LayoutLibrary.Node(root, "Panel/Continue/Label").AddComponent<LocalizedText>();
        results.continueButtonText.UpperCase = true;
        results.continueButtonText.Term = "Next";
        results.anim = root.AddComponent<Animator>();
        results.box_ContinueButton = Continue(root, results, MainUiScreen.GameResultsPrizes);
        GameResultsStats.Build(root);
        Quillon.Game.Online.PlayAgainBox.AddTo(root);
        return root;
    }

    public static SceneObject BuildPrizes(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/prizes", parent, parent.Engine);
        var prizes = root.AddComponent<GameResults>();
        // This flag is what tells the prize screen's GameResults from the one built in
        // BuildResults, which leaves it unset.
        prizes.isPrizeScreen = true;
        prizes.box_Character = LayoutLibrary.Node(root, "Panel/Character");
        // The name is read once, while the screen is being built; a later change of
        // currentChampion does not reach this label from here.
        LayoutLibrary.Get<Label>(root, "Panel/Character/Name").Text = ChampionInfo.GetChampName(PlayerJSON.Instance.currentChampion);
        prizes.box_Rewards = LayoutLibrary.Node(root, "Panel/Rewards");
        prizes.totalTokens = LayoutLibrary.Get<Label>(root, "Panel/Rewards/Tokens");
        prizes.tokenDepletedText = LayoutLibrary.Node(root, "Panel/Rewards/Depleted");
        var progress = MainUiScreens.GameBagAt(root, "Panel/GameBag");
        // Turned off for this bag only: the rewards panel has token labels of its own, wired
        // above.
        progress.showsEarnedTokens = false;
        prizes.gameBagProgress = progress;
        prizes.box_RewardedAd = LayoutLibrary.Node(root, "Panel/RewardedAd");
        prizes.watchAdButton = LayoutLibrary.Node(root, "Panel/RewardedAd/Watch");
        LayoutLibrary.Get<Button>(root, "Panel/RewardedAd/Watch").OnClick.AddListener(prizes.WatchAd);
        prizes.adTokensText = LayoutLibrary.Get<Label>(root, "Panel/RewardedAd/Tokens");
        prizes.completedAdText = LayoutLibrary.Node(root, "Panel/RewardedAd/Done");
        prizes.anim = root.AddComponent<Animator>();
        prizes.box_ContinueButton = Continue(root, prizes, MainUiScreen.Home);
        return root;
    }

    // The continue button plays its sounds and, a moment later, opens the screen its screen button names.
    private static SceneObject Continue(SceneObject root, GameResults results, MainUiScreen next)
    {
        // Node and button are found under the same path, so both layouts need a "Panel/Continue"
        // that carries a Button. The returned node becomes box_ContinueButton of the same
        // GameResults whose click handler is added here.
        var node = LayoutLibrary.Node(root, "Panel/Continue");
        var opener = node.AddComponent<ScreenButton>();
        opener.screen = next;
        opener.backButtonDest = MainUiBackButtonDest.None;
        LayoutLibrary.Get<Button>(root, "Panel/Continue").OnClick.AddListener(results.GameResultsContinueButtonOnClick);
        return node;
    }
}
