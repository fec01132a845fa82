using Flickfist.Game;

namespace Flickfist;

/// <summary>Prints the saved account of the data folder, for "--print-save".</summary>
public static class SavePrinter
{
    /// <summary>
    /// 0 with the account as JSON on stdout; 1 with the reason on stderr when there is no save or it
    /// is not an account. Only reads: a damaged file stays where it is for the game to deal with.
    /// </summary>
    public static int Print(TextWriter stdout, TextWriter stderr)
    {
        if (!AccountMgr.TryReadSave(out var account, out var error))
        {
            stderr.WriteLine("flickfist: " + error);
            return 1;
        }
        stdout.WriteLine(AccountJson.Render(account));
        return 0;
    }
}
