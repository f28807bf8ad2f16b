namespace MapleLane.Bench;

static class Soak
{
    public static int Run(string[] args) => 0;
}
