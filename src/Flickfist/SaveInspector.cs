namespace Flickfist;

/// <summary>Prints the saved account of the data folder, for "--print-save".</summary>
public static class SaveInspector
{
    public static int Print(TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("flickfist: reading the save file is not available in this build");
        return 1;
    }
}
