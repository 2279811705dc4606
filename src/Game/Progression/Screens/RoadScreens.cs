using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Geometry;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Progression.Champions;

namespace Quillon.Game.Progression.Screens;

/// <summary>
/// The builders of the trophy road, the season end and the bag odds, and the home screen's progression boxes: the
/// trophy road button, the season and its countdown, the token pool, the medium-bag offer, the prize-code button and
/// the VIP-only control under its lock.
/// </summary>
public static class RoadScreens
{
    public const string RoadLayout = "screens/trophy-road";
    public const string StepLayout = "road/step";
    public const string OddsLayout = "modals/bag-odds";
    public const string StepTemplate = "MainUI/TrophyRoadReward";
    public const string PrizeTemplatePrefix = "MainUI/TrophyRoadRewardPrize/";
    public const string GeneratorTemplatePath = "MainUI/CollectEffectGenerator";
    public const string TrophyIconTemplatePath = "MainUI/CollectEffect_Trophy";
    public const string TrophyIconLayout = "road/trophy-icon";
    public const string TokenIconTemplatePath = "MainUI/CollectEffect_Token";
    public const string TokenIconLayout = "road/token-icon";

    // Long enough for a last match's trophies to fly in one after another and land.
    private const float GeneratorSeconds = 12f;

    // Canvas units per second of a flying trophy's two legs: a quick hop out, then a fast flight home.
    private static readonly float[] TrophySpeeds = [700f, 1800f];

    /// <summary>The prize pictures by the layout that draws them.</summary>
    public static readonly IReadOnlyList<string> Prizes = ["game-bag", "medium-bag", "large-bag", "cash", "upgrade-points", "battler"];

    /// <summary>The odds panel's columns and the bag each shows.</summary>
    public static readonly IReadOnlyList<(string Column, RewardOpener.RewardType Bag)> OddsColumns =
    [
        ("Columns/GameBag", RewardOpener.RewardType.GameBag),
        ("Columns/MediumBag", RewardOpener.RewardType.AllStarBag),
        ("Columns/LargeBag", RewardOpener.RewardType.MvpBag),
    ];

    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Screens[MainUiScreen.TrophyRoad] = TrophyRoad;
        content.Modals[MainUiModal.BagOdds] = BagOdds;
        var home = content.Screens[MainUiScreen.Home];
        content.Screens[MainUiScreen.Home] = parent =>
        {
            var root = home(parent);
            RoadHome.Attach(root);
            return root;
        };
    }

    public static SceneObject TrophyRoad(SceneObject parent)
    {
        var engine = parent.Engine;
        var root = GameHost.Layouts.Build(RoadLayout, parent, engine);
        var road = LayoutLibrary.Node(root, "Road");
        road.AddComponent<RectMask>();
        var view = road.AddComponent<ScrollView>();
        view.Horizontal = true;
        view.Vertical = false;
        view.ScrollStep = GameHost.Layouts.Theme.ScrollStep;
        var content = LayoutLibrary.Node(root, "Road/Content").RectTransform!;
        view.Content = content;

        var marker = LayoutLibrary.Node(root, "Road/Content/TrophyRoadCurrent").AddComponent<TrophyRoadCurrent>();
        marker.trophyCount = LayoutLibrary.Get<Label>(root, "Road/Content/TrophyRoadCurrent/Chip/Count");
        var display = root.AddComponent<TrophyRoadDisplay>();
        display.scrollRect = view;
        display.scrollSize = content;
        display.placeholder1 = LayoutLibrary.Node(root, "Road/Content/Placeholder1").Transform;
        display.placeholder2 = LayoutLibrary.Node(root, "Road/Content/Placeholder2").Transform;
        display.trophyRoadCurrent = marker;
        display.loadingText = LayoutLibrary.Node(root, "Loading");
        display.stepTemplate = Template(engine, StepTemplate, Step);
        return root;
    }

    /// <summary>One step of the road: its requirement, the prize, the claim, and its stretch of the track with the point it reaches.</summary>
    public static SceneObject Step(GameEngine engine)
    {
        var root = GameHost.Layouts.Build(StepLayout, null, engine);
        var tile = root.AddComponent<TrophyRoadReward>();
        var fill = LayoutLibrary.Node(root, "Track/Fill");
        tile.barFillBox = fill.AddComponent<BarFillBox>();
        tile.barFillBox.fill = fill.RectTransform;
        tile.trophyReq = LayoutLibrary.Get<Label>(root, "Card/Req");
        tile.reachedPointIcon = LayoutLibrary.Node(root, "Track/Point/Reached");
        tile.claimButton = LayoutLibrary.Node(root, "Card/Claim");
        LayoutLibrary.Get<Button>(root, "Card/Claim").OnClick.AddListener(tile.ClaimOnClick);
        tile.prizeHolder = LayoutLibrary.Node(root, "Card/Prize").Transform;
        tile.gameBagPrize = PrizeTemplate(engine, "game-bag");
        tile.mediumBagPrize = PrizeTemplate(engine, "medium-bag");
        tile.largeBagPrize = PrizeTemplate(engine, "large-bag");
        tile.cashPrize = PrizeTemplate(engine, "cash");
        tile.upgradePointsPrize = PrizeTemplate(engine, "upgrade-points");
        tile.battlerPrize = PrizeTemplate(engine, "battler");
        return root;
    }

    /// <summary>The odds of the three bags side by side, each column a panel of its own bag.</summary>
    public static SceneObject BagOdds(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(OddsLayout, parent, parent.Engine);
        var theme = GameHost.Layouts.Theme;
        foreach (var (column, bag) in OddsColumns)
        {
            var node = LayoutLibrary.Node(root, "Panel/" + column);
            var odds = node.AddComponent<BagOdds>();
            odds.rewardType = bag;
            odds.bagOddsLabel = LayoutLibrary.Get<Label>(root, "Panel/" + column + "/Label");
            odds.bagOddsDesc = LayoutLibrary.Get<Label>(root, "Panel/" + column + "/Desc");
            odds.colorStrength = Hex(theme.Colour("oddsStrength"));
            odds.colorGold = Hex(theme.Colour("oddsGold"));
            odds.colorChamp = Hex(theme.Colour("oddsBattler"));
            odds.colorLogo = Hex(theme.Colour("oddsGraffiti"));
            odds.colorJub = Hex(theme.Colour("oddsCelebration"));
            // Composed now as well: the modal may be built already showing, so its enabling came before the texts were known.
            odds.Setup();
        }

        MainUiScreens.ModalButtonAt(root, "Panel/Close", MainUiModal.None);
        MainUiScreens.ModalButtonAt(root, "Backdrop", MainUiModal.None);
        return root;
    }

    /// <summary>The burst that flies the trophies won to the trophy icon; it goes once its icons have landed.</summary>
    public static Template GeneratorTemplate(GameEngine engine) => Template(engine, GeneratorTemplatePath, e =>
    {
        var root = SceneObject.CreateWidget("CollectEffectGenerator", null, e);
        root.AddComponent<CollectEffectGenerator>();
        root.AddComponent<GameObjectDestroyer>().maxSecondsAlive = GeneratorSeconds;
        return root;
    });

    /// <summary>One flying trophy: out to a point beside the burst, then on to the trophy icon, fading as it lands.</summary>
    public static Template TrophyIconTemplate(GameEngine engine) => FlyingIcon(engine, TrophyIconTemplatePath, TrophyIconLayout);

    /// <summary>One flying token, from the play button's token icon to the game-bag box.</summary>
    public static Template TokenIconTemplate(GameEngine engine) => FlyingIcon(engine, TokenIconTemplatePath, TokenIconLayout);

    private static Template FlyingIcon(GameEngine engine, string path, string layout) => Template(engine, path, e =>
    {
        var root = GameHost.Layouts.Build(layout, null, e);
        var effect = root.AddComponent<CollectEffect>();
        effect.objToMove = root.Transform;
        effect.image = LayoutLibrary.Get<Image>(root, "Icon");
        effect.destinations = [Vector3.Zero, Vector3.Zero];
        effect.speeds = [.. TrophySpeeds];
        effect.colors = [effect.image.Color, effect.image.Color.WithAlpha(0.6f)];
        return root;
    });

    private static string Hex(Color colour) => colour.ToHex()[1..7];

    private static Template PrizeTemplate(GameEngine engine, string kind) =>
        Template(engine, PrizeTemplatePrefix + kind, e => Prize(e, kind));

    private static SceneObject Prize(GameEngine engine, string kind)
    {
        var root = GameHost.Layouts.Build("road/prize-" + kind, null, engine);
        var prize = root.AddComponent<TrophyRoadRewardPrize>();
        var label = LayoutLibrary.Node(root, "Label");
        prize.descText = label.GetComponent<Label>();
        prize.desc = label.AddComponent<LocalizedText>();
        if (kind == "battler")
        {
            prize.preview = LayoutLibrary.Node(root, "Figure").AddComponent<ChampionPreview>();
            prize.preview.portrait = LayoutLibrary.Get<Image>(root, "Icon");
        }

        return root;
    }

    // The menus' templates are registered once per engine, on the first build that needs them.
    private static Template Template(GameEngine engine, string path, Func<GameEngine, SceneObject> build) =>
        engine.Resources.LoadTemplate(path) ?? engine.Resources.RegisterTemplate(path, build);
}
