/*
 * Parses the command line, runs the game and returns its exit code.
 */
namespace TankLanes;

public static class Program
{
    public static int Main(string[] args) => GameCommandLine.Invoke(GameCommandLine.Build(options => GameHost.Run(options)).Parse(args));
}
