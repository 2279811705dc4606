/*
 * Checks how Theme turns JSON into named colours, sizes and styles. The authored theme is tested
 * only for what it has to offer, while exact values are tested on a small text kept here. Faulty
 * themes are made by replacing one snippet of that text, and each must fail with a message that
 * leads to the mistake.
 */
using Quillon.Engine.Geometry;
using Quillon.Engine.Platform;
using Quillon.Engine.Themes;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Tests.Layouts;

public sealed class ThemeTests
{
    /// <summary>
    /// LayoutDocumentTests builds its layouts with this theme too, so changed numbers or colours
    /// also move the positions and looks expected there. The BadThemes rows look for exact snippets
    /// of it, spaces included.
    /// </summary>
    internal const string Small = """
        {
          "palette": { "ink": "#101010", "gold": "#FFC52E", "edge": "#FFFFFF20", "shadow": "#00000080" },
          "type": { "title": 64, "body": 32 },
          "spacing": { "m": 24 },
          "radius": { "m": 20 },
          "shadow": { "color": "shadow", "offset": [0, -8], "softness": 20 },
          "transitionSeconds": 0.15,
          "styles": {
            "panel": { "fill": "ink", "radius": "m", "shadow": true, "outline": "edge" },
            "text.body": { "font": "body", "color": "#FFFFFF", "align": "center" },
            "text.dark": { "extends": "text.body", "color": "ink", "bold": true },
            "button.primary": {
              "radius": 14, "caption": "text.dark",
              "states": { "normal": "gold", "hover": "#FFD65E", "pressed": "#E0A613", "disabled": "#333333" }
            },
            "toggle": { "extends": "button.primary", "inner": "panel" },
            "input": { "extends": "button.primary", "caption": "text.body", "inner": "text.body" },
            "slider": { "extends": "button.primary", "inner": "panel" }
          }
        }
        """;

    [Fact]
    public void The_authored_theme_reads_with_a_palette_a_type_scale_and_its_styles()
    {
        var theme = Theme.LoadFile(AuthoredData.PathOf("ui", Theme.FileName));

        Assert.InRange(theme.TypeScale.Count, 4, 5);
        // The authored value must stay within the limit that the screen transitions themselves
        // set.
        Assert.InRange(theme.TransitionSeconds, 0.05f, ScreenTransition.MaxSeconds);
        foreach (var colour in new[] { "ground", "panel", "text", "textDim", "home", "away", "highlight", "success", "danger" })
        {
            // The name is passed as the message, so a failure tells which colour is missing.
            Assert.True(theme.Palette.ContainsKey(colour), colour);
        }

        foreach (var style in new[] { "panel", "text.body", "button.primary", "button.secondary", "toggle", "input", "slider" })
        {
            Assert.True(theme.HasStyle(style), style);
        }

        var primary = theme.Style("button.primary");
        Assert.NotNull(primary.States);
        Assert.NotEqual(primary.States!.Value.Normal, primary.States.Value.Disabled);
    }

    [Fact]
    public void A_style_takes_what_it_leaves_unset_from_the_style_it_extends()
    {
        var theme = Theme.Load(Small, "small.json");

        var dark = theme.Style("text.dark");

        // "text.dark" sets only its colour and weight. The size comes from "text.body", whose font
        // "body" stands for 32 in the type scale, and so does the alignment, while its own "ink"
        // wins over the inherited white.
        Assert.Equal(32f, dark.Font);
        Assert.Equal(TextAlignment.MiddleCenter, dark.Align);
        Assert.Equal(Color.FromBytes(0x10, 0x10, 0x10), dark.Color);
        Assert.True(dark.Bold);
    }

    /// <summary>
    /// Each row holds a snippet of Small, its replacement, and the parts the error must mention. A
    /// replacement can also be empty: cutting out "disabled" leaves the button's states incomplete,
    /// which must be reported as a missing key. A transition of 0.5 seconds must be refused with
    /// the limit, 0.2, in the message.
    /// </summary>
    public static TheoryData<string, string, string[]> BadThemes => new()
    {
        { "\"palette\": { \"ink\": \"#101010\"", "\"palette\": { \"ink\": \"dark\"", ["palette", "\"ink\"", "\"dark\"", "#RRGGBB"] },
        { "\"fill\": \"ink\", \"radius\"", "\"fill\": \"mud\", \"radius\"", ["style \"panel\"", "\"fill\"", "\"mud\"", "palette"] },
        { "\"align\": \"center\" }", "\"align\": \"middle\" }", ["style \"text.body\"", "\"align\"", "\"middle\""] },
        { "\"font\": \"body\"", "\"font\": \"huge\"", ["style \"text.body\"", "\"font\"", "\"huge\"", "body, title"] },
        { "\"outline\": \"edge\" }", "\"outline\": \"edge\", \"glow\": 3 }", ["style \"panel\"", "\"glow\"", "not a key"] },
        { "\"extends\": \"text.body\"", "\"extends\": \"text.plain\"", ["style \"text.dark\"", "\"extends\"", "\"text.plain\""] },
        { "\"caption\": \"text.dark\"", "\"caption\": \"text.none\"", ["style \"button.primary\"", "\"caption\"", "text.none"] },
        { ", \"disabled\": \"#333333\"", "", ["style \"button.primary\" states", "\"disabled\"", "missing"] },
        { "\"transitionSeconds\": 0.15", "\"transitionSeconds\": 0.5", ["\"transitionSeconds\"", "0.5", "0.2"] },
        { "\"offset\": [0, -8]", "\"offset\": [0]", ["shadow", "\"offset\"", "2 numbers"] },
        { "\"transitionSeconds\": 0.15", "\"transitionSeconds\": 0.15, \"scrollStep\": 0", ["\"scrollStep\"", "0", "positive"] },
    };

    [Theory]
    [MemberData(nameof(BadThemes))]
    public void A_mistake_in_the_theme_is_an_error_naming_the_file_the_place_the_key_and_the_value(string find, string replace, string[] named)
    {
        // A snippet that no longer occurs would leave the theme valid, so a stale row is caught
        // here before it can look like a missing error.
        Assert.Contains(find, Small);
        var error = Assert.Throws<InvalidDataException>(() => Theme.Load(Small.Replace(find, replace), "small.json"));

        Assert.StartsWith("small.json: ", error.Message);
        foreach (var part in named)
        {
            Assert.Contains(part, error.Message);
        }
    }

    [Fact]
    public void Styles_that_extend_each_other_in_a_circle_are_refused()
    {
        // "text.dark" already extends "text.body", so making "text.body" extend "text.dark" closes
        // a loop of two. Following it without a check would never reach a style that extends
        // nothing.
        string circle = Small.Replace("\"text.body\": { \"font\"", "\"text.body\": { \"extends\": \"text.dark\", \"font\"");

        var error = Assert.Throws<InvalidDataException>(() => Theme.Load(circle, "small.json"));

        Assert.Contains("circle", error.Message);
    }
}
