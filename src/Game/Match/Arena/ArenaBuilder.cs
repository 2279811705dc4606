/*
 * Adds the arena's components to a field's root object and wires them to the parts the field's
 * build found. Attach first works out where each team's goal is, and those points then decide
 * which rim belongs to which team and where the fireworks stand. Arrays made here are indexed by
 * team, as BasketballGym.Goal expects. Hoop and Fireworks each build one end's objects and return
 * the component that drives them.
 */
using System.Numerics;
using Quillon.Engine.Animation;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>
/// Gives a built field its arena: the wall and post shakes, the gym's hoops by team (basketball), the fireworks at
/// each goal's end and the stadium loader with the simple goals it falls back to.
/// </summary>
public static class ArenaBuilder
{
    public static void Attach(SceneObject root, FieldLayout layout, FieldSettings field, ArenaLook arena, ArenaParts parts)
    {
        var shakes = root.AddComponent<ShakeEffectManager>();
        shakes.goals = parts.Posts.ToArray();

        var ends = new Vector3[field.Teams.Length];
        for (int t = 0; t < field.Teams.Length; t++) ends[t] = EndOf(field.Teams[t]);

        if (layout.Gym)
        {
            var gym = root.AddComponent<BasketballGym>();
            // Each team gets the rim nearest its goal, measured on the floor so that rim height
            // does not count. With no rims the entries are null, which BasketballGym skips.
            gym.hoops = ends.Select(end => parts.Rims.Count == 0 ? null
                : Hoop(parts.Rims.MinBy(rim => Vector2.Distance(new Vector2(rim.Centre.X, rim.Centre.Z), new Vector2(end.X, end.Z)))!)).ToArray();
        }

        var effects = root.AddComponent<ArenaGoalEffects>();
        var fireworks = SceneObject.Create("GoalFireworks", root);
        if (ends.Length > 1)
        {
            // ArenaGoalEffects.Play uses the Team1 field for goal team 1 and the Team2 field for
            // any other, so the Team2 field must hold team 0's end. With fewer than two teams both
            // stay null and Play shows none.
            effects.goalFireworksTeam1 = Fireworks(fireworks, "Team1End", ends[1], arena.Fireworks);
            effects.goalFireworksTeam2 = Fireworks(fireworks, "Team0End", ends[0], arena.Fireworks);
        }

        var loader = root.AddComponent<StadiumLoader>();
        loader.templates = arena.Stadiums;
        loader.SetFlag(layout.Stadium);
        loader.lowPolyGoals = parts.SimpleGoals.ToArray();
    }

    // Where a team's goal is: the middle of its goal's aim corners, on the floor.
    private static Vector3 EndOf(FieldSettings.Team team)
    {
        // A team without a goal, or with fewer than two aim corners, counts as standing at the
        // origin.
        if (team.Goals.Length == 0 || team.Goals[0].AimCorners.Length < 2) return Vector3.Zero;
        FPVector2 a = team.Goals[0].AimCorners[0];
        FPVector2 b = team.Goals[0].AimCorners[1];
        // Raw values hold 65536 to the unit, so dividing the sum by 131072 also halves it: raw
        // 65536 and 196608 (1 and 3) give 2. The simulation's Y becomes the scene's Z.
        return new Vector3((a.X.RawValue + b.X.RawValue) / 131072f, 0f, (a.Y.RawValue + b.Y.RawValue) / 131072f);
    }

    private static Hoop? Hoop(RimParts rim)
    {
        var hoop = rim.Shape.AddComponent<Hoop>();
        hoop.rim = SceneObject.Create("RimCentre", rim.Shape).Transform;
        hoop.rim.Position = rim.Centre;
        hoop.rimShakeEffect = rim.Shape.AddComponent<ShakeEffect>();
        // A rim without a net still gets its centre and shake, but no animator, sway or trigger.
        if (rim.Net == null) return hoop;
        var animator = rim.Net.AddComponent<Animator>();
        animator.Controller = Zozaz.Hoop.NetController;
        hoop.netAnimController = animator;
        var net = rim.Net.AddComponent<HoopNet>();
        net.animator = animator;
        net.net = rim.Net.Transform;
        var sway = rim.Net.AddComponent<BasketballHoop>();
        sway.net = rim.Net.Transform;
        var trigger = SceneObject.Create("Trigger", rim.Shape);
        // The trigger hangs just below the rim's centre; BasketballHoop starts the sway once the
        // ball is within 0.25 of it.
        trigger.Transform.Position = rim.Centre - new Vector3(0f, 0.15f, 0f);
        sway.trigger = trigger.Transform;
        return hoop;
    }

    private static GoalFireworks Fireworks(SceneObject parent, string name, Vector3 end, FireworksLook look)
    {
        var holder = SceneObject.Create(name, parent);
        var fireworks = holder.AddComponent<GoalFireworks>();
        // The sign of Z moves the shells away from midfield at either end: with Behind 2, an end
        // at Z -10 puts them at -12. An end at Z 0 gets no shift.
        float back = MathF.Sign(end.Z) * look.Behind;
        var shells = new ParticleBurst?[Math.Max(1, look.Shells)];
        for (int i = 0; i < shells.Length; i++)
        {
            // Centres the row on the goal: three shells with Spread 2 stand at -2, 0 and 2, and a
            // single shell at 0. Odd-numbered shells sit 0.8 higher.
            float x = (i - (shells.Length - 1) / 2f) * look.Spread;
            var shell = SceneObject.Create("Shell" + i, holder);
            shell.Transform.Position = new Vector3(end.X + x, look.Height + (i % 2) * 0.8f, end.Z + back);
            var burst = shell.AddComponent<ParticleBurst>();
            look.Burst.Apply(burst);
            shells[i] = burst;
        }

        fireworks.particleSystems = shells;
        fireworks.localColors = look.LocalSide.ToArray();
        fireworks.otherColors = look.OtherSide.ToArray();
        return fireworks;
    }
}
