namespace Quillet.Game;

/// <summary>Hears how an advertising service's initialisation ended.</summary>
public interface IAdInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string message);
}
