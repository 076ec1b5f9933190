using Nightward.Framework.Core;
using Nightward.Framework.Data;

// Arguments: data folder, player id. Rewrites "SaveData" for ever with a counter and a large value that ends with it.
DataFolders.persistentDataPath = args[0];
PlayerInfo.pid = args[1];
AppConfig.Use(AppConfig.Load(null, _ => null));
LocalSaveFile.Init(new AsyncLoadProcess());
string filler = new('x', 256 * 1024);
for (long i = 0; ; i++)
{
    LocalSaveFile.SetString("n", i.ToString(), "SaveData");
    LocalSaveFile.SetString("payload", filler + i, "SaveData");
    LocalSaveFile.Update();
    if (i == 0)
    {
        Console.WriteLine("ready");
        Console.Out.Flush();
    }
}
