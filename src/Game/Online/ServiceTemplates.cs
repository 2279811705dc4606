/*
 * Registers, under each path constant, a factory that builds a scene object carrying one service
 * component. Services.Initialize loads its templates by these same constants, so Register has to
 * run before it.
 */
using Quillon.Engine;
using Quillon.Engine.Objects;

namespace Darevev;

/// <summary>The four service templates, each an object carrying its service component.</summary>
public static class ServiceTemplates
{
    public const string Realtime = "Services/Realtime";
    public const string Chat = "Services/Chat";
    public const string Team = "Services/Team";
    public const string Matchmaking = "Services/Matchmaking";

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Resources.RegisterTemplate(Realtime, e => Holder<Darevev.Realtime>("Realtime", e));
        engine.Resources.RegisterTemplate(Chat, e => Holder<Darevev.Chat>("Chat", e));
        engine.Resources.RegisterTemplate(Team, e => Holder<Darevev.Team>("Team", e));
        engine.Resources.RegisterTemplate(Matchmaking, e => Holder<Darevev.Matchmaking>("Matchmaking", e));
    }

    /// <summary>
    /// The component is only added here; Services instantiates the template, finds the component on
    /// the copy by its type T and calls Initialize there.
    /// </summary>
    private static SceneObject Holder<T>(string name, GameEngine engine)
        where T : Component, new()
    {
        var root = new SceneObject(name, engine);
        root.AddComponent<T>();
        return root;
    }
}
