namespace Throng.Bench;

public static class CrashBench
{
    public static int Run(string[] args) => 0;
}
