namespace Client.Scripts.Korvath.Services;

/// <summary>A service registered in a service locator: set up when registered, torn down with the locator.</summary>
public interface IService
{
    void Init();

    void DeInit();
}
