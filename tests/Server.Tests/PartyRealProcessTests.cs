namespace Quillon.Server.Tests;

/// <summary>
/// The built host and three built game programs on loopback, each on a data folder of its own, played by scripts as
/// players would: one makes a party and shares its code, the second types the code in, they see each other and chat
/// and both get ready; a third types a code that names no party and is told so.
/// </summary>
[Collection(RealProcessLanes.B)]
public sealed class PartyRealProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = ProgramRun.Patience;
    private readonly ProgramFolders _folders = new("quillon-party-");

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void Two_players_form_a_party_by_code_chat_and_start_together_and_a_third_is_told_his_code_names_no_party()
    {
        using var server = _folders.StartHost(out var address);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        using var ann = Game(address, "ann", NewPlayer("Ann") + """
            click Canvas/Screens/Home/Party/Team/Buttons/TeamUp
            click Canvas/Modals/InviteToParty/Panel/Code/Share
            wait-text Canvas/Modals/InviteToParty/Panel/Code/Share SHARE
            click Canvas/Modals/InviteToParty/Panel/Code/Share
            echo-log using code ([A-Z2-9]{5})
            click Canvas/Modals/InviteToParty/Panel/Close
            wait-text Canvas/Screens/Home/Party/Team/Mates/Mate1/Box/Name Bee
            click Canvas/Screens/Home/Party/Team/Buttons/Chat
            wait-text Canvas/Screens/Home/TeamChat/Lines hello from Bee
            wait-text Canvas/Screens/Home/TeamChat/Lines Bee
            click Canvas/Screens/Home/TeamChat/Close
            click Canvas/Screens/Home/Play
            wait-screen LoadingGameplay
            wait-screen GamePlay
            quit
            """);
        var shared = ann.WaitForLine("echo-log: ", Patience);
        Assert.True(shared is not null, "no code was shared:\n" + ann.Output);
        var code = shared!.Trim()["echo-log: ".Length..];
        Assert.Matches("^[A-HJ-NPR-Z2-9]{5}$", code);

        using var bee = Game(address, "bee", NewPlayer("Bee") + $"""
            click Canvas/Screens/Home/Party/Team/Buttons/TeamUp
            type Canvas/Modals/InviteToParty/Panel/Code/Input {code}
            click Canvas/Modals/InviteToParty/Panel/Code/Row/Join
            wait-text Canvas/Screens/Home/Party/Team/Mates/Mate1/Box/Name Ann
            click Canvas/Screens/Home/Party/Team/Buttons/Chat
            type Canvas/Screens/Home/TeamChat/Field hello from Bee
            wait-text Canvas/Screens/Home/TeamChat/Lines hello from Bee
            click Canvas/Screens/Home/TeamChat/Close
            click Canvas/Screens/Home/Play
            wait-screen LoadingGameplay
            wait-screen GamePlay
            quit
            """);
        using var cid = Game(address, "cid", NewPlayer("Cid") + """
            click Canvas/Screens/Home/Party/Team/Buttons/TeamUp
            type Canvas/Modals/InviteToParty/Panel/Code/Input ZZZZZ
            click Canvas/Modals/InviteToParty/Panel/Code/Row/Join
            wait-text Canvas/Modals/InviteToParty/Panel/Code/Notice No team with code ZZZZZ
            quit
            """);

        var codes = new[] { ann, bee, cid }.Select(run => run.WaitForExit(Patience - clock.Elapsed)).ToArray();
        var outputs = $"ann:\n{ann.Output}\n----\nbee:\n{bee.Output}\n----\ncid:\n{cid.Output}";
        Assert.True(codes.All(exit => exit == 0), $"exit codes {string.Join(", ", codes)}:\n{outputs}");

        // Each sees the other once the join is made; both are on their way to the match only after the second press.
        // (How fast is NetBench's to measure: a busy machine stretches every wait here.)
        var joined = Done(bee, "Row/Join)");
        Assert.True(Done(bee, "Mate1/Box/Name Ann)") >= joined, outputs);
        Assert.True(Done(ann, "Mate1/Box/Name Bee)") >= joined, outputs);
        var secondPress = new[] { Done(ann, "Home/Play)"), Done(bee, "Home/Play)") }.Max();
        Assert.True(Done(ann, "wait-screen LoadingGameplay)") >= secondPress, outputs);
        Assert.True(Done(bee, "wait-screen LoadingGameplay)") >= secondPress, outputs);
        Assert.True(Done(ann, "wait-screen GamePlay)") > secondPress, outputs);
        Assert.True(Done(bee, "wait-screen GamePlay)") > secondPress, outputs);
    }

    private static string NewPlayer(string name) => $"""
        click Canvas/Terms/Panel/Accept
        wait-screen SetUsername
        type Canvas/SetUsername/Panel/Name {name}
        click Canvas/Practice/Panel/Later
        wait-screen PlayPracticeGame
        click Canvas/Screens/PlayPracticeGame/Panel/Home
        wait-screen Home

        """;

    private static DateTime Done(ProgramRun run, string step) =>
        run.TimeOf("script done: ") is not null && run.TimeOf(step) is { } at ? at : throw new Xunit.Sdk.XunitException("the step " + step + " was not done:\n" + run.Output);

    private ProgramRun Game(string address, string name, string script)
    {
        var file = Path.Combine(Folder(), name + ".script");
        File.WriteAllText(file, script);
        return new ProgramRun(ProgramRun.Built("Desktop", "Quillon.dll"), ["--headless", "--data-dir", Folder(), "--server", address, "--script", file, .. ProgramRun.ScriptPatience]);
    }

    private string Folder() => _folders.Folder();
}
