namespace SnakeRunner.Collect;

/// <summary>A store that can forget one installation's events when its player asks.</summary>
public interface IInstallationEraser
{
    /// <summary>Deletes every event of the installation in one transaction; returns how many went.</summary>
    int DeleteInstallation(string installationId);
}
