namespace Quorvel.Desktop.Services;

/// <summary>Fixed names of the application and its maker.</summary>
internal static class AppIdentity
{
    /// <summary>The store's identifier of the game.</summary>
    public const string ApplicationIdentifier = "jp.quorvel.fax";
    public const string WindowTitle = "Quorvel";
    public const string StudioName = "Nightdesk Games";
    public const string LogFileName = "quorvel.log";
}
