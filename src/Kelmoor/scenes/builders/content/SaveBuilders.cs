using Kelmoor.Platform;

namespace Kelmoor.Scenes;

/// <summary>Scene configuration of the saved-data keeper and the log mailer, from the build settings.</summary>
public static class SaveBuilders
{
    /// <summary>State of a first launch: not launched yet, sound and music on, no sculptures.</summary>
    public static SaveData DefaultSaveData() => new() { isFirstLaunch = false, isSoundOn = true, isMusicOn = true };

    /// <summary>
    /// Adds the saved-data keeper. It keeps its root node across scene loads, so give it a root of its own
    /// (<see cref="NewSavedDataHandler"/>) rather than a node of the scene's UI.
    /// </summary>
    public static SavedDataHandler AddSavedDataHandler(Node node) =>
        node.AddComponent(new SavedDataHandler
        {
            password = AppConfig.Get(SavedDataHandler.PassPhraseSetting),
            _DefaultSaveData = DefaultSaveData(),
        });

    /// <summary>A root node "SavedDataHandler" holding the keeper.</summary>
    public static SavedDataHandler NewSavedDataHandler() => AddSavedDataHandler(new Node("SavedDataHandler"));

    /// <summary>Adds the log mailer with the "Mail" settings; with no server or mailbox configured nothing is sent and the last logs are kept.</summary>
    public static LogSaverAndSender AddLogSaverAndSender(Node node) =>
        node.AddComponent(new LogSaverAndSender
        {
            enableSave = AppConfig.GetBool("Mail:enableSave", true),
            enableMailing = AppConfig.GetBool("Mail:enableMailing", true),
            smtpHost = AppConfig.Get("Mail:smtpHost"),
            smtpPort = AppConfig.GetInt("Mail:smtpPort", 587),
            yourEmail = AppConfig.Get("Mail:yourEmail"),
            yourEmailPassword = AppConfig.Get("Mail:yourEmailPassword"),
            toEmail = AppConfig.Get("Mail:toEmail"),
            maxEntries = AppConfig.GetInt("Mail:maxEntries", LogSaverAndSender.DefaultMaxEntries),
            keepUnsent = AppConfig.GetInt("Mail:keepLogs", LogSaverAndSender.DefaultKeepUnsent),
        });
}
