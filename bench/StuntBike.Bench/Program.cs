namespace StuntBike.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "engine";
        Console.WriteLine($"unknown benchmark '{which}'");
        return 1;
    }
}
