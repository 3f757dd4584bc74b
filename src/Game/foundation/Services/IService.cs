namespace Client.Scripts.Korvath.Services;

/// <summary>
/// A service held by the service locator: <see cref="Init"/> runs when it is registered, <see cref="DeInit"/> when
/// the locator is torn down. Services add their timer and event listeners in <see cref="Init"/> and remove them in
/// <see cref="DeInit"/>.
/// </summary>
public interface IService
{
    void Init();

    void DeInit();
}
