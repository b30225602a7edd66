namespace Quillet.Online;

/// <summary>A credential from Apple: the Apple user id it belongs to.</summary>
public interface IAppleCredential
{
    string User { get; }
}
