using Crusher.Engine.Storage;

// StoreWriter DIR KEY VALUE: sets one entry, says so, then hangs until killed.
var store = SqlitePreferences.Open(args[0]);
store.SetString(args[1], args[2]);
Console.WriteLine("set");
Console.Out.Flush();
System.Threading.Thread.Sleep(System.Threading.Timeout.Infinite);
GC.KeepAlive(store);
