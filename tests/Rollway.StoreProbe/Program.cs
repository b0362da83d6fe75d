// Writes one value to a store folder, says so, then waits to be killed: the store tests kill it with SIGKILL
// right after the write is committed and check that the value is on disk.
using Rollway.Engine;

if (args.Length != 3) { Console.Error.WriteLine("usage: Rollway.StoreProbe DIR KEY VALUE"); return 2; }
var store = SqliteStore.OpenOrRecover(args[0]);
store.SetInt(args[1], int.Parse(args[2]));
((SqliteStore)store).Flush();
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
