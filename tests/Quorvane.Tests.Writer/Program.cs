using Quorvane;
using Quorvane.Platform;

// settings <folder> <writer id> <rounds>: each round sets "<id>-<round>" and saves at once, so
// two of these racing on one folder must leave every key of both.
// chart <folder>: writes the natal chart "Anna" over and over (line 4 counts up) until killed;
// prints "ready" once the first file is written.
switch (args.ElementAtOrDefault(0))
{
    case "settings" when args.Length == 4:
    {
        var store = SettingsStore.InFolder(args[1]);
        int rounds = int.Parse(args[3]);
        for (int i = 0; i < rounds; i++)
        {
            store.SetString(args[2] + "-" + i, new string('x', 200) + i);
            store.Save();
        }
        Console.WriteLine("done");
        return 0;
    }
    case "chart" when args.Length == 2:
    {
        Device.SetGlobal(new Device { StorageFolder = args[1] });
        for (long i = 0; ; i++)
        {
            ChartFiles.Write(ChartKind.Natal, "Anna", ["Anna", "3", "14", i.ToString(), "9:05", "Germany", "Berlin, 16" + new string(' ', 4000)]);
            if (i == 0) Console.WriteLine("ready");
        }
    }
    default:
        Console.Error.WriteLine("usage: settings <folder> <id> <rounds> | chart <folder>");
        return 2;
}
