namespace Darevev;

/// <summary>What every online service component does once it is made and when it is taken down.</summary>
public interface IService
{
    /// <summary>Called once, right after the component is made, before anything else uses it.</summary>
    void Initialize();

    /// <summary>Releases what <see cref="Initialize"/> set up.</summary>
    void Deinitialize();
}
