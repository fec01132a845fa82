namespace Flickfist.Game;

/// <summary>The one live account and its save file.</summary>
public static class AccountMgr
{
    public static AccountData AccountData = new();

    public static void Load()
    {
    }

    public static void Save()
    {
    }
}
