namespace TankLanes;

public static class Program
{
    public static int Main(string[] args) => GameCommandLine.Build(GameHost.Run).Parse(args).Invoke();
}
