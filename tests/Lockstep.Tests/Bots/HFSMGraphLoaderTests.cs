/*
 * Checks how HFSMGraphLoader turns a JSON bot graph into an HFSMRoot, and that it refuses a broken
 * graph with an InvalidDataException naming the wrong value. One valid graph serves both the
 * flattening test and the refusal cases, which each break it by a text replacement. A generated
 * graph covers the depth limit, and a data file covers loading from disk.
 */
using Quillon.Lockstep.Bots;

namespace Quillon.Lockstep.Tests.Bots;

public class HFSMGraphLoaderTests
{
    /// <summary>
    /// The refusal cases search this text literally, so a change of spacing or field order here
    /// must be repeated in their find strings.
    /// </summary>
    private const string Valid = """
        { "Name": "G", "Start": "A", "States": [
          { "Name": "A", "Actions": [ { "Type": "TestActionMark", "Fields": { "Mark": 1 } } ],
            "Transitions": [ { "To": "B", "Decision": { "Type": "TestDecisionFlag", "Fields": { "Flag": 1, "negateDecision": true } } } ] },
          { "Name": "B", "Start": "B1", "States": [ { "Name": "B1" }, { "Name": "B2" } ] }
        ] }
        """;

    [Fact]
    public void AGraphIsFlattenedParentsFirstWithItsAuthoredFields()
    {
        HFSMRoot root = HFSMGraphLoader.Parse(Valid, "valid", BotTestTypes.Registry());
        Assert.Equal(["A", "B", "B/B1", "B/B2"], root.States.Select(s => s.Path));
        Assert.Equal(0, root.StartState);
        // States sit in one flat list and refer to each other by index: A is 0, B is 1, B/B1 is 2
        // and B/B2 is 3. B's StartChild is therefore 2, and the Parent of B2 is 1.
        Assert.Equal(root.FindState("B/B1"), root.States[1].StartChild);
        Assert.Equal(1, root.States[3].Parent);
        Assert.Equal(1, root.States[3].Depth);
        var decision = Assert.IsType<TestDecisionFlag>(root.States[0].Transitions[0].Decision);
        Assert.True(decision.negateDecision);
        Assert.Equal(1, decision.Flag);
        Assert.Equal(1, Assert.IsType<TestActionMark>(root.States[0].Actions[0]).Mark);
    }

    /// <summary>
    /// In the '/' case B's Start still says B1, so the bad name has to be reported even though the
    /// start state no longer matches either.
    /// </summary>
    [Theory]
    [InlineData("\"Start\": \"A\"", "\"Start\": \"Z\"", "starts in 'Z', which is not one of its states")]
    [InlineData("{ \"Name\": \"B2\" }", "{ \"Name\": \"B1\" }", "has two states named 'B1'")]
    [InlineData("\"To\": \"B\"", "\"To\": \"B1\"", "goes to 'B1', which is not a state of the same level")]
    [InlineData("\"TestActionMark\"", "\"TestActionJump\"", "action class 'TestActionJump', which is not registered")]
    [InlineData("\"TestDecisionFlag\"", "\"System.IO.File\"", "names the class 'System.IO.File', which is not registered")]
    [InlineData("\"negateDecision\": true", "\"negateDecison\": true", "do not fit 'TestDecisionFlag'")]
    [InlineData("\"Fields\": { \"Mark\": 1 }", "\"Mark\": 1", "unknown property 'Mark'")]
    [InlineData("\"Name\": \"B1\"", "\"Name\": \"B/1\"", "contains '/'")]
    [InlineData("\"Start\": \"B1\", ", "", "state 'B' has no Start")]
    [InlineData(", \"Decision\": { \"Type\": \"TestDecisionFlag\", \"Fields\": { \"Flag\": 1, \"negateDecision\": true } }", "", "has no Decision")]
    public void BrokenGraphsAreRefusedWithTheWrongValueNamed(string find, string replace, string expected)
    {
        // Replace returns the text unchanged when nothing matches, which would leave a valid
        // graph; this catches a find string that has gone stale.
        Assert.Contains(find, Valid);
        InvalidDataException error = Assert.Throws<InvalidDataException>(
            () => HFSMGraphLoader.Parse(Valid.Replace(find, replace), "broken", BotTestTypes.Registry()));
        Assert.Contains(expected, error.Message);
        Assert.StartsWith("Loading bot graph '", error.Message);
    }

    [Fact]
    public void NestingDeeperThanAnAgentFollowsIsRefused()
    {
        string state = "{ \"Name\": \"L\" }";
        // Wraps the innermost state MaxDepth times, which gives MaxDepth + 1 levels, one too many.
        // The 9 in the expected message goes with a MaxDepth of 8.
        for (int i = 0; i < HFSMAgent.MaxDepth; i++)
        {
            state = $"{{ \"Name\": \"L\", \"Start\": \"L\", \"States\": [ {state} ] }}";
        }

        string json = $"{{ \"Name\": \"Deep\", \"Start\": \"L\", \"States\": [ {state} ] }}";
        InvalidDataException error = Assert.Throws<InvalidDataException>(() => HFSMGraphLoader.Parse(json, "deep", BotTestTypes.Registry()));
        Assert.Contains("nests states 9 deep", error.Message);
    }

    [Fact]
    public void TheTestGraphLoadsFromData()
    {
        HFSMRoot root = HFSMGraphLoader.LoadFile(Physics.PhysicsTestData.DataFile("bots", "test-switch.json"), BotTestTypes.Registry());
        Assert.Equal("TestSwitch", root.Name);
        Assert.Equal(4, root.States.Count);
    }
}
