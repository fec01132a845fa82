/*
 * Turns the command line into a usage text, a version line or a lab run, and returns the exit
 * status.
 */
using Flickfist.Engine;

namespace Flickfist.Lab;

public static class Program
{
    public static int Main(string[] args)
    {
        // The engine names its folders and log after the product: the lab plays the game's own scene.
        Application.ProductName = "Flickfist";
        var o = LabCommandLine.Parse(args, out var mode, out var error);
        if (error != null)
        {
            Console.Error.WriteLine("flickfist-lab: " + error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(LabCommandLine.Usage);
            // Sets a rejected command line apart from help and version, which return 0.
            return 2;
        }
        switch (mode)
        {
            case LabCommandLine.Mode.Help:
                Console.WriteLine(LabCommandLine.Usage);
                return 0;
            case LabCommandLine.Mode.Version:
                Console.WriteLine("Flickfist.Lab " + Application.Version);
                return 0;
            // Modes other than help and version land here, and the run's own result becomes the
            // exit status.
            default:
                return LabCommand.Run(o);
        }
    }
}
