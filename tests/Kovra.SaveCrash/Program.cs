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
        if (args.Length == 2 && args[0] == "quit-on-signal") return QuitOnSignal.Run(args[1]);
        if (args.Length < 1) { Console.Error.WriteLine("usage: Kovra.SaveCrash <folder> | quit-on-signal <data folder>"); return 2; }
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

/// <summary>
/// A game that makes a change (a preference, kept until quit, and the player's name, saved at once) and then runs its
/// frames until a signal asks it to quit, quitting the way the desktop game does.
/// </summary>
public static class QuitOnSignal
{
    public const string Preference = "signal_probe", Changed = "changed before the signal", Name = "Signalled";

    public static int Run(string dataFolder)
    {
        using var signals = Kovra.Engine.QuitSignals.Install();
        var host = new Kovra.Engine.GameHost(new Kovra.Engine.HostOptions { DataFolder = dataFolder });
        var prop = PlayerData.PlayerProp;
        var load = prop.Load();
        while (!load.IsCompleted) { host.Step(); Thread.Sleep(5); }
        Kovra.Engine.Prefs.SetString(Preference, Changed);
        prop.UpdatePlayerName(Name);
        host.Step();
        Console.Out.WriteLine("changed");
        Console.Out.Flush();
        while (!Kovra.Engine.QuitSignals.Requested) { host.Step(); Thread.Sleep(10); }
        host.Quit();
        PlayerData.FlushWrites();
        host.Dispose();
        return 0;
    }
}
