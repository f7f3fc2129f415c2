using Deskrunner.Cli;
using Deskrunner.Runtime;

namespace Deskrunner.Hosting;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var code = new Launcher(new DeskrunnerGame(), Console.Out, Console.Error).Run(args);
            BenchMarks.ProgramEnding();
            return code;
        }
        catch (Exception e)
        {
            // Progress is not saved here: a run that broke half-way should not overwrite the last good save.
            Console.Error.WriteLine($"deskrunner: unexpected failure: {e}");
            return ExitCodes.Failure;
        }
    }
}
