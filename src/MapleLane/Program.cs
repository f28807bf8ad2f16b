namespace MapleLane;

public static class Program
{
    public static int Main(string[] args) =>
        args is ["tables", "dump", var file] ? Game.Data.TableDump.Run(file, Console.Out) : 0;
}
