using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The files the game keeps, so that an output the player names (a replay, a sound file, a screenshot,
/// the lab's folder) is never one of them: a replay written over the save would make the next start set
/// the account aside as damaged. Paths are compared as the file system will see them: links resolved,
/// and letters' case ignored where the file system folds it.
/// </summary>
public static class GameFiles
{
    /// <summary>The folder the replays are kept in, inside the data folder.</summary>
    public const string ReplaysFolderName = "replays";

    /// <summary>
    /// The game's file or folder that <paramref name="output"/> would write over or into, named for the
    /// player; null when it is none of them.
    /// </summary>
    public static string? Claimed(string output, string dataFolder, string configFolder)
    {
        string target;
        try
        {
            target = LinkFreePath.Of(Path.GetFullPath(output));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            return null; // not a path the game could write either; the writer says why
        }
        var data = LinkFreePath.Of(Path.GetFullPath(dataFolder));
        var config = LinkFreePath.Of(Path.GetFullPath(configFolder));
        var comparison = FoldsCase(data) ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var save = Path.GetFileName(AccountMgr.SavePath);

        // What a name in the data folder is, if it is the game's.
        string? Own(string name, bool inData)
        {
            if (inData)
            {
                if (name.Equals(save, comparison) || name.StartsWith(save + ".", comparison)) return save;
                foreach (var file in (string[])[Log.FileName, Log.PreviousFileName, LocalSocialSdk.FileName, DataFolderLock,
                             LocalRemoteConfig.CacheFileName, DeploymentSettings.FileName])
                    if (name.Equals(file, comparison) || name.StartsWith(file + ".", comparison)) return file;
            }
            else if (name.Equals(UserSettings.FileName, comparison) || name.StartsWith(UserSettings.FileName + ".", comparison))
            {
                return UserSettings.FileName;
            }
            return null;
        }

        foreach (var (folder, inData) in new[] { (data, true), (config, false) })
        {
            if (target.Equals(folder, comparison)) return inData ? "the data folder" : "the settings folder";
            var parent = Path.GetDirectoryName(target);
            if (parent == null) continue;
            if (parent.Equals(folder, comparison) && Own(Path.GetFileName(target), inData) is { } name) return name;
        }
        var replays = Path.Combine(data, ReplaysFolderName);
        if (target.Equals(replays, comparison) || target.StartsWith(replays + Path.DirectorySeparatorChar, comparison))
            return ReplaysFolderName + "/";

        // A save that is a link is written through to its target, which is then the account too.
        var saveTarget = LinkFreePath.Of(Path.Combine(data, save));
        if (target.Equals(saveTarget, comparison)) return save;
        return null;
    }

    /// <summary>The file whose lock marks the data folder as taken by a running game.</summary>
    public const string DataFolderLock = "flickfist.lock";

    /// <summary>
    /// Whether names in this folder's file system match whatever their case: the same folder found again
    /// under its name in the other case. Windows' and macOS' usual disks do; most Linux ones do not.
    /// </summary>
    public static bool FoldsCase(string folder)
    {
        var name = Path.GetFileName(folder);
        var parent = Path.GetDirectoryName(folder);
        if (parent != null && name.Any(char.IsLetter))
        {
            var swapped = new string(name.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c)).ToArray());
            if (swapped != name && Directory.Exists(folder)) return Directory.Exists(Path.Combine(parent, swapped));
        }
        return OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
    }
}
