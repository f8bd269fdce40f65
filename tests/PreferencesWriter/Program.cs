using Engine.Storage;

// Saves a large preferences file over and over until the process is killed.
Preferences.FilePath = args[0];
string pad = new('x', 1024 * 1024);
for (int i = 1; ; i++)
{
    Preferences.SetInt("Counter", i);
    Preferences.SetString("Pad", pad + i);
    if (!Preferences.Save())
        return 1;
    if (i == 1)
    {
        Console.WriteLine("saving");
        Console.Out.Flush();
    }
}
