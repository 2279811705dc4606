using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;

namespace Zozaz;

/// <summary>
/// One context's entity view updater: it initialises each view it makes with its context, ticks, hides and
/// restores the views in the order they were made, and deinitialises a view before its object is destroyed.
/// It lives on the context's "EntityUpdater" object under the runner's object.
/// </summary>
public sealed class EntityUpdater : EntityViewUpdater
{
    public const string ObjectName = "EntityUpdater";

    private readonly List<IEntity> _entities = new();
    private readonly Dictionary<EntityRef, IEntity> _entityMap = new(256);
    private GameContext? _context;
    private bool _isActive;
    private bool _isTicking;

    public bool IsActive => _isActive;

    public bool IsTicking => _isTicking;

    public GameContext? Context => _context;

    /// <summary>The live views in the order of their creation.</summary>
    public IReadOnlyList<IEntity> Entities => _entities;

    public void Initialize(GameContext context)
    {
        _context = context;
        _isActive = true;
        _isTicking = true;
    }

    /// <summary>Shows or hides every view when the shown state changes; a change of ticking alone reaches no view.</summary>
    public void SetActive(bool isActive, bool isTicking)
    {
        _isTicking = isTicking;
        if (isActive == _isActive) return;
        _isActive = isActive;
        for (int i = 0; i < _entities.Count; i++) _entities[i].SetActive(isActive);
    }

    public void Restore()
    {
        for (int i = 0; i < _entities.Count; i++) _entities[i].Restore();
    }

    public void Tick()
    {
        if (!_isTicking) return;
        for (int i = 0; i < _entities.Count; i++) _entities[i].Tick();
    }

    /// <summary>Deinitialises every view and forgets them all; their objects go with the runner's.</summary>
    public void Deinitialize()
    {
        for (int i = 0; i < _entities.Count; i++) _entities[i].Deinitialize();
        _entities.Clear();
        _entityMap.Clear();
        ForgetViews();
        _isActive = false;
        _isTicking = false;
        _context = null;
    }

    protected override void OnEntityViewInstantiated(FrameView frame, EntityView view, EntityRef handle)
    {
        base.OnEntityViewInstantiated(frame, view, handle);
        if (_context == null || !view.IsAlive || view.GetComponent<IEntity>() is not { } entity) return;
        entity.Initialize(_context, view);
        _entities.Add(entity);
        _entityMap[view.EntityRef] = entity;
    }

    protected override void DestroyEntityView(FrameView frame, EntityView view)
    {
        if (_entityMap.TryGetValue(view.EntityRef, out IEntity? entity))
        {
            entity.Deinitialize();
            _entities.Remove(entity);
            _entityMap.Remove(view.EntityRef);
        }

        base.DestroyEntityView(frame, view);
    }
}
