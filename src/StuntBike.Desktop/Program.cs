namespace StuntBike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("StuntBike desktop host is being built.");
        return 0;
    }
}
