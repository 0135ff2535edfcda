namespace Tarvex.Modules;

/// <summary>A module of the publisher's integration layer: told when it is registered and when the game has started.</summary>
public interface IModule : IDisposable
{
    void OnRegister();

    void OnGameInitialized();
}
