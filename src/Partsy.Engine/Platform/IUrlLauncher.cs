namespace Partsy.Engine.Platform;

/// <summary>Hands a checked link to something that opens it.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens the link; false when it could not be started.</summary>
    bool Launch(string url);
}
