using StuntBike.Engine.Storage;

namespace StuntBike.PrefsWriter;

/// <summary>
/// Writes the store at the given path over and over: round n stores "round" = n and a string that grows
/// and shrinks with n, then flushes. It prints "ready" after the first flush and runs until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1) return 2;
        var store = new PrefsStore(args[0]);
        var start = store.GetInt("round");
        for (var n = start + 1; ; n++)
        {
            store.SetInt("round", n);
            store.SetString("payload", new string((char)('a' + n % 26), 1 + n % 5000));
            store.SetFloat("check", n * 0.5f);
            store.Flush();
            if (n == start + 1) Console.WriteLine("ready");
        }
    }
}
