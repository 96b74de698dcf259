using Kovra.Defines;
using Kovra.PlayerDatas;

namespace Kovra.SaveCrash;

/// <summary>The texts the saver writes: each generation of each record is a complete, recognisable text.</summary>
public static class CrashText
{
    public static string For(string id, int generation) =>
        "{\"Id\":\"" + id + "\",\"Gen\":" + generation + ",\"Pad\":\"" + new string((char)('a' + generation % 26), 40000 + generation % 13 * 3000) + "\"}";
}

/// <summary>Saves all sixteen records in a loop until it is killed; prints each finished round.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: Kovra.SaveCrash <folder>"); return 2; }
        var store = new FileRecordStore(args[0]);
        var ids = Enum.GetNames<ModelKey>();
        for (int generation = 0; ; generation++)
        {
            foreach (var id in ids) store.Write(id, CrashText.For(id, generation));
            Console.Out.WriteLine("round " + generation);
            Console.Out.Flush();
        }
    }
}
