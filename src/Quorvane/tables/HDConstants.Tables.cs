using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The reference tables. The whole store is built once, in one step, on the first read of any
/// table (thread-safe), and never changes afterwards. Cells are addressed [row, column] from 0.
/// </summary>
public static partial class HDConstants
{
    private static readonly Lazy<Store> TheStore = new(() => new Store(TableTexts.DefaultRoot), LazyThreadSafetyMode.ExecutionAndPublication);

    private static Store S => TheStore.Value;

    public static string HDVersion => S.HDVersion;
    public static string AppStore => S.AppStore;

    /// <summary>384 x 17: gate, line, exalting planet, detriment planet, then the line name by language (column = index + 3).</summary>
    public static string[,] IChings => S.IChings;
    /// <summary>51 x 2: postal code, English name; sorted by name.</summary>
    public static string[,] USStates => S.USStates;
    /// <summary>36 x 4: first gate, second gate, and the pair of centres (`HDDefns.Center` numbers).</summary>
    public static int[,] Channels => S.Channels;
    /// <summary>36 x 15: the two gates as shown to the user, then the name by language (column = index + 1).</summary>
    public static string[,] ChannelNames => S.ChannelNames;

    /// <summary>64 x 4: gate, short name, description, gate (English).</summary>
    public static string[,] GateNames => S.GateNames[0];
    public static string[,] GateNames_Russian => S.GateNames[1];
    public static string[,] GateNames_Chinese => S.GateNames[2];
    public static string[,] GateNames_Spanish => S.GateNames[3];
    public static string[,] GateNames_French => S.GateNames[4];
    public static string[,] GateNames_German => S.GateNames[5];
    public static string[,] GateNames_Italian => S.GateNames[6];
    public static string[,] GateNames_Korean => S.GateNames[7];
    public static string[,] GateNames_Japanese => S.GateNames[8];
    public static string[,] GateNames_Turkish => S.GateNames[9];
    /// <summary>64 x 4 in its own order: gate, description, short name, "".</summary>
    public static string[,] GateNames_Hebrew => S.GateNames[10];
    public static string[,] GateNames_Dutch => S.GateNames[11];
    public static string[,] GateNames_Portuguese => S.GateNames[12];

    /// <summary>64 x 2: centre, gate; grouped by centre, gates ascending.</summary>
    public static int[,] CenterInGates => S.CenterInGates;

    /// <summary>12 x 14: profile key, then the name by language (column = index).</summary>
    public static string[,] Profiles => S.Profiles;
    public static string[,] Types => S.Types;
    public static string[,] Authorities => S.Authorities;
    public static string[,] Definitions => S.Definitions;
    /// <summary>112 x 14: row number, then the interface text by language (column = index).</summary>
    public static string[,] ChartDetails => S.ChartDetails;

    /// <summary>192 x 6: name, angle, personality Sun, personality Earth, design Sun, design Earth (English only).</summary>
    public static string[,] Crosses => S.Crosses;

    /// <summary>6 x 4 each: key, name, tones 1-3 variant, tones 4-6 variant (Hebrew: key, tones 4-6, tones 1-3, name).</summary>
    public static string[,] Diets_English => S.Diets[0];
    public static string[,] Diets_Russian => S.Diets[1];
    public static string[,] Diets_Chinese => S.Diets[2];
    public static string[,] Diets_Spanish => S.Diets[3];
    public static string[,] Diets_French => S.Diets[4];
    public static string[,] Diets_German => S.Diets[5];
    public static string[,] Diets_Italian => S.Diets[6];
    public static string[,] Diets_Korean => S.Diets[7];
    public static string[,] Diets_Japanese => S.Diets[8];
    public static string[,] Diets_Turkish => S.Diets[9];
    public static string[,] Diets_Hebrew => S.Diets[10];
    public static string[,] Diets_Dutch => S.Diets[11];
    public static string[,] Diets_Portuguese => S.Diets[12];

    public static string[,] Environments_English => S.Environments[0];
    public static string[,] Environments_Russian => S.Environments[1];
    public static string[,] Environments_Chinese => S.Environments[2];
    public static string[,] Environments_Spanish => S.Environments[3];
    public static string[,] Environments_French => S.Environments[4];
    public static string[,] Environments_German => S.Environments[5];
    public static string[,] Environments_Italian => S.Environments[6];
    public static string[,] Environments_Korean => S.Environments[7];
    public static string[,] Environments_Japanese => S.Environments[8];
    public static string[,] Environments_Turkish => S.Environments[9];
    public static string[,] Environments_Hebrew => S.Environments[10];
    public static string[,] Environments_Dutch => S.Environments[11];
    public static string[,] Environments_Portuguese => S.Environments[12];

    private static readonly string[] ProfileKeys = ["13", "14", "24", "25", "35", "36", "46", "41", "51", "52", "62", "63"];

    /// <summary>The gate name table of one language: the Hebrew table keeps description before short name and an empty last column.</summary>
    internal static string[,] BuildGateNames(Func<TextKey, string> text, bool hebrew)
    {
        var table = new string[64, 4];
        for (int row = 0; row < 64; row++)
        {
            var gate = (row + 1).ToString();
            var shortName = text(new TextKey("GateNames", row, TableTexts.ShortField));
            var description = text(new TextKey("GateNames", row, TableTexts.DescriptionField));
            table[row, 0] = gate;
            table[row, 1] = hebrew ? description : shortName;
            table[row, 2] = hebrew ? shortName : description;
            table[row, 3] = hebrew ? "" : gate;
        }
        return table;
    }

    /// <summary>A diet or environment table of one language: the Hebrew table mirrors its three text columns.</summary>
    internal static string[,] BuildKinds(string name, Func<TextKey, string> text, bool hebrew)
    {
        var table = new string[6, 4];
        for (int row = 0; row < 6; row++)
        {
            var kind = text(new TextKey(name, row, TableTexts.NameField));
            var low = text(new TextKey(name, row, TableTexts.LowTonesField));
            var high = text(new TextKey(name, row, TableTexts.HighTonesField));
            table[row, 0] = (row + 1).ToString();
            table[row, 1] = hebrew ? high : kind;
            table[row, 2] = low;
            table[row, 3] = hebrew ? kind : high;
        }
        return table;
    }

    /// <summary>All tables, built in declaration order; each table is finished before it is stored.</summary>
    private sealed class Store
    {
        public readonly string HDVersion;
        public readonly string AppStore;
        public readonly string[,] IChings;
        public readonly string[,] USStates;
        public readonly int[,] Channels;
        public readonly string[,] ChannelNames;
        public readonly string[][,] GateNames = new string[13][,];
        public readonly int[,] CenterInGates;
        public readonly string[,] Profiles;
        public readonly string[,] Types;
        public readonly string[,] Authorities;
        public readonly string[,] Definitions;
        public readonly string[,] ChartDetails;
        public readonly string[,] Crosses;
        public readonly string[][,] Diets = new string[13][,];
        public readonly string[][,] Environments = new string[13][,];

        public Store(string root)
        {
            var texts = LoadTexts(root);
            var languages = LanguageKeys.Count;

            HDVersion = "4.5.3";
            AppStore = "Google";

            var iChings = new string[384, 17];
            for (int row = 0; row < 384; row++)
            {
                iChings[row, 0] = (row / 6 + 1).ToString();
                iChings[row, 1] = (row % 6 + 1).ToString();
                iChings[row, 2] = LinePlanets[row * 2];
                iChings[row, 3] = LinePlanets[row * 2 + 1];
                for (int l = 1; l <= languages; l++)
                    iChings[row, 3 + l] = texts[l - 1](new TextKey("IChings", row, TableTexts.TextField));
            }
            IChings = iChings;

            USStates = FromCells(StateCells, 2);
            Channels = FromBlock(ChannelBlock, 36, 4);

            var channelNames = new string[36, 15];
            for (int row = 0; row < 36; row++)
            {
                channelNames[row, 0] = ChannelNameGates[row * 2];
                channelNames[row, 1] = ChannelNameGates[row * 2 + 1];
                for (int l = 1; l <= languages; l++)
                    channelNames[row, 1 + l] = texts[l - 1](new TextKey("ChannelNames", row, TableTexts.TextField));
            }
            ChannelNames = channelNames;

            for (int l = 0; l < languages; l++)
                GateNames[l] = BuildGateNames(texts[l], LanguageKeys[l] == "Hebrew");

            CenterInGates = FromBlock(CenterGateBlock, 64, 2);

            Profiles = Keyed("Profiles", ProfileKeys, texts);
            Types = Keyed("Types", Numbers(5), texts);
            Authorities = Keyed("Authorities", Numbers(6), texts);
            Definitions = Keyed("Definitions", Numbers(5), texts);
            ChartDetails = Keyed("ChartDetails", Enumerable.Range(0, TableTexts.ChartDetailsRows).Select(r => r.ToString()).ToArray(), texts);

            Crosses = FromCells(CrossCells, 6);

            for (int l = 0; l < languages; l++)
                Diets[l] = BuildKinds(TableTexts.DietsTable, texts[l], LanguageKeys[l] == "Hebrew");
            for (int l = 0; l < languages; l++)
                Environments[l] = BuildKinds(TableTexts.EnvironmentsTable, texts[l], LanguageKeys[l] == "Hebrew");
        }

        // One lookup per language: its own text, else the English text (until a language's
        // folder exists, or where it lacks a cell), else "" (reported by the completeness check).
        private static Func<TextKey, string>[] LoadTexts(string root)
        {
            var english = TableTexts.Load("English", root);
            Report(english, root);
            var lookups = new Func<TextKey, string>[LanguageKeys.Count];
            lookups[0] = key => english.Get(key) ?? "";
            for (int l = 1; l < LanguageKeys.Count; l++)
            {
                var own = TableTexts.Load(LanguageKeys[l], root);
                Report(own, root);
                lookups[l] = own.FolderExists ? key => own.Get(key) ?? english.Get(key) ?? "" : lookups[0];
            }
            return lookups;
        }

        private static void Report(LanguageTexts texts, string root)
        {
            if (texts.Language == "English" && !texts.FolderExists)
            {
                Log.Error($"Table texts: no English folder in {root}");
                return;
            }
            if (!texts.FolderExists) return;
            int missing = TableTexts.AllKeys().Count(k => texts.Get(k) is null);
            if (texts.Problems.Count > 0 || missing > 0)
                Log.Error($"Table texts of {texts.Language}: {texts.Problems.Count} problems, {missing} cells missing"
                          + (texts.Problems.Count > 0 ? "; first: " + texts.Problems[0] : ""));
        }

        private static string[] Numbers(int count) => Enumerable.Range(1, count).Select(n => n.ToString()).ToArray();

        private static string[,] Keyed(string table, string[] keys, Func<TextKey, string>[] texts)
        {
            var grid = new string[keys.Length, 14];
            for (int row = 0; row < keys.Length; row++)
            {
                grid[row, 0] = keys[row];
                for (int l = 1; l <= texts.Length; l++)
                    grid[row, l] = texts[l - 1](new TextKey(table, row, TableTexts.TextField));
            }
            return grid;
        }

        private static string[,] FromCells(string[] cells, int columns)
        {
            var grid = new string[cells.Length / columns, columns];
            for (int i = 0; i < cells.Length; i++)
                grid[i / columns, i % columns] = cells[i];
            return grid;
        }

        // The number tables are filled in one copy from their constant row-major block.
        private static int[,] FromBlock(int[] block, int rows, int columns)
        {
            var grid = new int[rows, columns];
            Buffer.BlockCopy(block, 0, grid, 0, rows * columns * sizeof(int));
            return grid;
        }
    }
}
