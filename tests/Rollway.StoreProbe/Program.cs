// A second process for the store tests, killed with SIGKILL while it works:
//   write DIR KEY VALUE   writes one value, says "written", then waits to be killed;
//   frames DIR KEY        counts frames: each sets the key to the frame's number, commits as the frame loop does
//                         and then says the number ("shown"), until killed;
//   hold DIR              takes the data folder, says "held", then waits to be killed.
using Rollway.Engine;

object? keep = null;
if (args.Length < 2) { Console.Error.WriteLine("usage: Rollway.StoreProbe write DIR KEY VALUE | frames DIR KEY | hold DIR"); return 2; }
switch (args[0])
{
    case "write":
    {
        var store = SqliteStore.OpenOrRecover(args[1]);
        store.SetInt(args[2], int.Parse(args[3]));
        store.Commit();
        store.AwaitWritten();
        Say("written");
        break;
    }
    case "frames":
    {
        var store = SqliteStore.OpenOrRecover(args[1]);
        for (int frame = 1; ; frame++)
        {
            store.SetInt(args[2], frame);
            store.Commit();
            store.AwaitWritten();
            Say(frame.ToString());
        }
    }
    case "hold":
        keep = DataFolderLock.Take(args[1]);
        Say("held");
        break;
}
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(keep);
return 0;

static void Say(string line)
{
    Console.WriteLine(line);
    Console.Out.Flush();
}
