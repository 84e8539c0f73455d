using Plumbrook.Platform;
using Velmora.Corvana;

// Saves a player record with a rising count into the data directory given as the only argument, and prints
// each count once its save is on disk (saves are written by a worker), until the process is killed.
using var host = new HeadlessHost(args[0]);
int count = PlayerPrefs.GetInt("SaveLoop_Count");
var player = new DefaultPlayer();
while (true)
{
    count++;
    player.Email = $"player{count}@example.com";
    PlayerPrefs.SetInt("SaveLoop_Count", count);
    player.Save();
    PlayerPrefs.Flush();
    Console.WriteLine("saved " + count);
}
