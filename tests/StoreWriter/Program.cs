using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Tests.Engine.Storage;

// StoreWriter write <folder> [payloadChars]: writes the save file in a loop, printing each finished write's number.
// StoreWriter lock <folder>: holds the data-folder lock until killed.
// StoreWriter open <folder>: opens both stores, prints their coins, sets 5 coins in both and prints whether that was written.
// StoreWriter --shared-client <address>: the shared boards' Redis client, as the game starts it
if (args.Length == 2 && args[0] == Pebblegrove.Scores.SharedClientProcess.Mode)
    return Pebblegrove.Scores.SharedClientProcess.Serve(args[1], Console.In, Console.Out);
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreWriter write|lock <folder> [payloadChars]");
    return 2;
}
string folder = args[1];
Log.AddSink(new ConsoleLogSink());
var stdout = Console.Out;

// StoreWriter game <folder> <assets> <seed>: the game itself, saving as it plays (see GameSaveChild)
if (args[0] == Pebblegrove.Tests.Robustness.GameSaveChild.Mode && args.Length >= 4)
    return Pebblegrove.Tests.Robustness.GameSaveChild.Run(folder, args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture), stdout);

if (args[0] == "open")
{
    var openedSave = SaveFile.InFolder(folder);
    var openedPrefs = PreferenceStore.InFolder(folder);
    stdout.WriteLine($"coins save={openedSave.GetInt("coin", -1)} prefs={openedPrefs.GetInt("coin", -1)}");
    openedSave.SetInt("coin", 5);
    openedPrefs.SetInt("coin", 5);
    stdout.WriteLine($"written save={!openedSave.WriteFailing} prefs={openedPrefs.Flush()}");
    return 0;
}

if (args[0] == "lock")
{
    if (!DataFolderLock.TryAcquire(folder, out var held, out var message))
    {
        stdout.WriteLine("refused: " + message);
        return 1;
    }
    stdout.WriteLine("locked");
    stdout.Flush();
    Thread.Sleep(Timeout.Infinite);
    GC.KeepAlive(held);
    return 0;
}

int payloadChars = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
Directory.CreateDirectory(folder);
var save = SaveFile.InFolder(folder);
int n = save.GetInt("n", 0);
while (true)
{
    n++;
    // the record first, then its number: a kill in between leaves n one behind the record
    save.SetRecord("rec", WriterRecord.Make(n, payloadChars));
    save.SetInt("n", n);
    stdout.WriteLine(n);
    stdout.Flush();
}
