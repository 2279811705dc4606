using Quillon.Engine.Animation;
using Quillon.Game.Progression;

namespace Zozaz;

/// <summary>
/// The figures' six animation sets: standard, female and small bodies, each plain and under basketball rules.
/// They share the parameters the figure view writes; the pose a body takes from them is the pose component's.
/// </summary>
public static class FigureAnimation
{
    public static readonly IReadOnlyList<AnimatorParameter> Parameters =
    [
        new("MoveSpeed", AnimatorParameterKind.Float),
        new("SecondsSinceDashEnded", AnimatorParameterKind.Float),
        new("HasBall", AnimatorParameterKind.Bool),
        new("PassingBall", AnimatorParameterKind.Bool),
        new("Slide", AnimatorParameterKind.Bool),
        new("SlideStart", AnimatorParameterKind.Bool),
        new("SlideCatchup", AnimatorParameterKind.Bool),
        new("SlideEnd", AnimatorParameterKind.Bool),
        new("StartThePass", AnimatorParameterKind.Bool),
        new("Passing", AnimatorParameterKind.Bool),
        new("PassingFinish", AnimatorParameterKind.Bool),
        new("Tackled", AnimatorParameterKind.Bool),
        new("TackledStart", AnimatorParameterKind.Bool),
        new("TackledEnd", AnimatorParameterKind.Bool),
        new("Kicked", AnimatorParameterKind.Bool),
        new("Jubilate1", AnimatorParameterKind.Bool),
        new("Jubilate2", AnimatorParameterKind.Bool),
        new("Jubilate3", AnimatorParameterKind.Bool),
        new("Jubilate4", AnimatorParameterKind.Bool),
    ];

    public static readonly AnimatorController Kicker = new("m_kicker_controller", Parameters);
    public static readonly AnimatorController Female = new("m_female_controller", Parameters);
    public static readonly AnimatorController Small = new("m_small_controller", Parameters);
    public static readonly AnimatorController KickerBasketball = new("m_kicker_controller_bball", Parameters);
    public static readonly AnimatorController FemaleBasketball = new("m_female_controller_bball", Parameters);
    public static readonly AnimatorController SmallBasketball = new("m_small_controller_bball", Parameters);

    /// <summary>Under basketball rules the set follows the body (small, else female, else standard); otherwise the standard set.</summary>
    public static AnimatorController ControllerFor(ChampionInfo.Character champion, bool basketballRules)
    {
        if (!basketballRules) return Kicker;
        if (ChampionInfo.GetChampIsSmall(champion)) return SmallBasketball;
        return ChampionInfo.GetChampIsFemale(champion) ? FemaleBasketball : KickerBasketball;
    }
}
