namespace Flickfist.Game;

/// <summary>The one live account and its save file.</summary>
public static class AccountMgr
{
    public static void Load()
    {
    }
}
