/*
 * Checks the authored interface in two ways: that its terms are translated, and that no label
 * outgrows its box. The translation tests compare the localization folder with the layouts and
 * titles. The overflow tests set window size, font metrics and language on a fresh run before any
 * screen opens, walk through the screens and collect the reports of Overflowing after each step.
 * They assert only at the end, so one failure names all the labels found.
 */
using Quillon.Engine.Localization;
using Quillon.Engine.Typesetting;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Accounts;
using Quillon.Engine.Layouts;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI;

/// <summary>The authored interface: every text translated, and no text passing its box in either language or window size.</summary>
public sealed class LayoutDataTests
{
    private static readonly string[] Languages = ["English", "Spanish"];

    /// <summary>
    /// Terms come from the layouts and from the title tables of screens and modals, since those
    /// titles are set by code and need not occur in a layout.
    /// </summary>
    [Fact]
    public void Every_term_the_menus_show_has_an_english_and_a_spanish_text()
    {
        // Only the construction matters, the instance is dropped; it stands ahead of the first use
        // of GameHost.
        _ = new AppTestHost();
        var table = LocalizationTable.LoadFolder(Path.Combine(GameHost.DataRoot(), "localization"));
        var terms = GameHost.Layouts.LoadAll().SelectMany(d => d.Terms)
            .Concat(MainUiScreens.Titles.Values)
            .Concat(MainUiModals.Titles.Values)
            .Distinct();

        var missing = terms.SelectMany(term => Languages.Where(language => !table.TryTranslate(term, language, out _)).Select(language => language + ": " + term)).ToList();

        Assert.Empty(missing);
    }

    /// <summary>
    /// Starts from the table and not from the menus, so terms that no layout uses are covered too.
    /// A term without an English text is left out instead of being reported.
    /// </summary>
    [Fact]
    public void Every_term_with_an_english_text_has_a_spanish_and_a_french_one_too()
    {
        var table = LocalizationTable.LoadFolder(Path.Combine(GameHost.DataRoot(), "localization"));
        var missing = table.Terms
            .Where(term => table.TryTranslate(term, "English", out _))
            .SelectMany(term => new[] { "Spanish", "French" }.Where(language => !table.TryTranslate(term, language, out _)).Select(language => language + ": " + term))
            .Order(StringComparer.Ordinal)
            .ToList();

        // The message is built by hand because the complete list is wanted, and Assert.Empty
        // shortens long collections in its output.
        Assert.True(missing.Count == 0, missing.Count + " translations are missing:\n" + string.Join("\n", missing));
    }

    /// <summary>Letters about as wide as the window's font sets them: capitals wider, bold wider still.</summary>
    internal sealed class WindowLikeMetrics : IFontMetrics
    {
        /// <summary>
        /// Adds up a fixed share of the font size per character. For "Ab 1" at size 10 that is
        /// (0.72 + 0.58 + 0.32 + 0.64) * 10 = 22.6, or 24.86 in bold; an empty text has width 0.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
        {
            float width = 0f;
            foreach (char c in text)
            {
                width += char.IsUpper(c) ? 0.72f : char.IsDigit(c) ? 0.64f : c == ' ' ? 0.32f : 0.58f;
            }

            return width * size * (bold ? 1.1f : 1f);
        }

        public float LineHeight(float size) => size * 1.2f;
    }

    /// <summary>
    /// Three languages at two window sizes of the same 16:9 shape; the four overflow tests share
    /// these rows.
    /// </summary>
    public static TheoryData<string, int, int> Windows => new()
    {
        { "English", 1280, 720 },
        { "Spanish", 1280, 720 },
        { "English", 1920, 1080 },
        { "Spanish", 1920, 1080 },
        { "French", 1280, 720 },
        { "French", 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_screen_or_modal_of_the_menus_lets_a_text_pass_its_box(string language, int width, int height)
    {
        using var run = new GameRun();
        run.Driver.Engine.SetScreenSize(width, height);
        // Metrics and language are set before the menus open, so the texts are fitted with them
        // from the start.
        run.Driver.Engine.Widgets.FontMetrics = new WindowLikeMetrics();
        run.Driver.Engine.Localization.CurrentLanguage = language;
        // A long name and a seven-digit amount put the labels that depend on the player under
        // strain as well.
        run.Player("Maximiliano Quintanilla", wins: 3).cash = 1234567;
        run.OpenMenus();
        var menus = MainUiManager.Live!;
        var overflowing = new List<string>();

        foreach (var screen in Enum.GetValues<MainUiScreen>().Where(s => s != MainUiScreen.NotSet))
        {
            // Set again for every screen, so that a destination left by the previous one does not
            // change what is measured.
            MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
            MainUiManager.SetToScreen(screen);
            // One frame lets the new screen lay out its labels before they are read.
            run.Driver.StepFrame();
            overflowing.AddRange(Overflowing(run, screen.ToString()));
        }

        foreach (var modal in Enum.GetValues<MainUiModal>().Where(m => m != MainUiModal.None))
        {
            menus.ShowModal(modal);
            run.Driver.StepFrame();
            overflowing.AddRange(Overflowing(run, modal.ToString()));
        }

        // Cuts off the screen name, the colon and the space, so a label shared by many screens,
        // such as one in the top bar, is listed once and not once per screen.
        Assert.Empty(overflowing.Select(o => o[(o.IndexOf(':') + 2)..]).Distinct());
    }

    /// <summary>
    /// No player is created here, so the run passes through the start-up scenes itself; the name
    /// screen is then loaded directly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_start_up_and_name_screens_keep_their_texts_inside_their_boxes(string language, int width, int height)
    {
        using var run = new GameRun();
        run.Driver.Engine.SetScreenSize(width, height);
        run.Driver.Engine.Widgets.FontMetrics = new WindowLikeMetrics();
        run.Driver.Engine.Localization.CurrentLanguage = language;
        var overflowing = new List<string>();

        run.Start();
        overflowing.AddRange(Overflowing(run, "transit"));
        run.RunUntilScene(LoadApp.SceneName);
        run.Driver.StepFrame();
        overflowing.AddRange(Overflowing(run, "terms"));
        run.Driver.LoadScene(SetUsernameScreen.SceneName);
        overflowing.AddRange(Overflowing(run, "name"));

        Assert.Empty(overflowing);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_view_of_the_account_screens_keeps_its_texts_inside_their_boxes(string language, int width, int height)
    {
        using var run = new GameRun();
        run.Driver.Engine.SetScreenSize(width, height);
        run.Driver.Engine.Widgets.FontMetrics = new WindowLikeMetrics();
        run.Driver.Engine.Localization.CurrentLanguage = language;
        // An e-mail login with a long stored address fills the account labels with wide text.
        run.Player("Maximiliano Quintanilla", wins: 30).loginMethod = Quillon.Game.App.Records.PlayerJSON.LoginMethod.Email;
        run.Driver.Storage.SetString(EmailManager.EmailKey, "maximiliano.quintanilla@example.com");
        run.OpenMenus();
        var overflowing = new List<string>();
        MainUiManager.SetToScreen(MainUiScreen.Settings);
        run.Driver.StepFrame();
        overflowing.AddRange(Overflowing(run, "settings"));

        MainUiManager.SetToScreen(MainUiScreen.Account);
        var account = EmailManager.Instance.accountScreen!;
        // The views replace one another within one screen, so each is switched to and measured in
        // turn; the method's name marks it in the report.
        foreach (var show in new Action[] { account.SwitchToIntro, account.SwitchToCreate, account.SwitchToLogin, account.SwitchToEmailUnlink, account.SwitchToFacebookUnlink })
        {
            show();
            // Written after the switch and before the frame, so the long error line is part of the
            // view being measured.
            account.SetAccountDebug("LoginWithEmailAddress: the e-mail address or the password is wrong, code: InvalidEmailOrPassword");
            run.Driver.StepFrame();
            overflowing.AddRange(Overflowing(run, "account " + show.Method.Name));
        }

        MainUiManager.SetToScreen(MainUiScreen.Login);
        var page = MainUiManager.Live!.GetScreen(MainUiScreen.Login)!;
        page.GetComponent<LoginQuickScreen>()!.GoToLogin();
        // Only shown labels are measured, so these two nodes are switched on by hand to include
        // their texts.
        LayoutLibrary.Node(page, "LoginPage/Existing").SetActive(true);
        LayoutLibrary.Node(page, "LoginPage/Panel/Form/LoginForm/ForgotPassword").SetActive(true);
        run.Driver.StepFrame();
        overflowing.AddRange(Overflowing(run, "login page"));
        foreach (var text in new[] { EmailManager.CreateFailedText, EmailManager.LinkedText, ForgotPassword.NoAccountText + "\n\nmaximiliano.quintanilla@example.com" })
        {
            MainUiManager.Live.ShowStatus(text, true);
            run.Driver.StepFrame();
            overflowing.AddRange(Overflowing(run, "status"));
        }

        Assert.Empty(overflowing);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_reveals_the_bag_and_the_strength_point_screen_keep_their_texts_inside_their_boxes(string language, int width, int height)
    {
        using var run = new GameRun();
        run.Driver.Engine.SetScreenSize(width, height);
        run.Driver.Engine.Widgets.FontMetrics = new WindowLikeMetrics();
        run.Driver.Engine.Localization.CurrentLanguage = language;
        // The rewards waiting to be opened, 40 points and one bag, must be on the player before
        // the menus open, because the opener appears from them.
        var player = run.Player("Maximiliano Quintanilla", wins: 3);
        (player.open_upgradePoints, player.open_gameBag) = (40, 1);
        run.OpenMenus();
        run.Driver.StepSeconds(1.5);
        var opener = Quillon.Game.Progression.RewardOpener.Instance!;
        var overflowing = new List<string>(Overflowing(run, "chooser"));

        // Giving the points is measured after one second, while the result is on show; three more
        // seconds pass before the click that moves on to the bag.
        opener.openUpgradePoints!.AwardToChamp(0);
        run.Driver.StepSeconds(1);
        overflowing.AddRange(Overflowing(run, "points given"));
        run.Driver.StepSeconds(3);
        opener.openUpgradePoints.OnClick();
        var bag = opener.openBag!;
        // Ends when the bag closes itself, and after 8 taps at the latest, so a bag that never
        // closes cannot hang the test. Each round measures first and then waits 5 seconds, so that
        // the reveal is over before the next tap.
        for (int tap = 0; tap < 8 && bag.SceneObject.ActiveSelf; tap++)
        {
            run.Driver.StepFrame();
            overflowing.AddRange(Overflowing(run, "bag tap " + tap));
            run.Driver.StepSeconds(5);
            bag.OnClick();
        }

        run.Driver.StepSeconds(1);
        overflowing.AddRange(Overflowing(run, "summary"));

        // Without this check a bag that stopped halfway would pass, since the screens never
        // reached could not report an overflow.
        Assert.True(bag.itemOpener!.SummaryShown);
        Assert.Empty(overflowing);
    }

    /// <summary>
    /// The query is evaluated only when it is enumerated, so callers must consume it before the
    /// screen changes; AddRange and the list constructor do so at once. An entry reads like:
    /// settings: path "text" at font size.
    /// </summary>
    private static IEnumerable<string> Overflowing(GameRun run, string where) =>
        run.Driver.Engine.Widgets.LabelsShown()
            .Where(label => label.Overflows)
            .Select(label => where + ": " + label.SceneObject.Transform.Path + " \"" + label.PlainText + "\" at " + label.FittedFontSize);
}
