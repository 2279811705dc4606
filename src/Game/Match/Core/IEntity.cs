namespace Zozaz;

/// <summary>What every entity view does, called by its context's updater in the order the views were made.</summary>
public interface IEntity
{
    /// <summary>Binds the view to its context; <paramref name="root"/> names the entity the view shows.</summary>
    void Initialize(GameContext context, EntityView root);

    /// <summary>Lets go of the context, the handlers and the registrations.</summary>
    void Deinitialize();

    void SetActive(bool isActive);

    /// <summary>Brings the presentation back in line after the app resumed from a pause.</summary>
    void Restore();

    /// <summary>Updates the view from the predicted frame; once per engine frame.</summary>
    void Tick();
}
