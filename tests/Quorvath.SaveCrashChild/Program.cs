using Quorvath.Game;
using Quorvath.Platform;

// Usage: Quorvath.SaveCrashChild DATA_FOLDER
// Opens the save in the folder, prints "ready G" (G = the generation found), then rewrites the save for ever,
// each time with the next generation and a payload whose length changes with it, until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quorvath.SaveCrashChild DATA_FOLDER");
    return 2;
}

Engine.Install(EngineServices.Headless(args[0]));
DataSystemCore.Initialize();

var generation = DataSystemCore.GetLong(CrashSave.GenerationKey);
if (generation == 0) CrashSave.Fill();
Console.Out.WriteLine("ready " + generation);
Console.Out.Flush();

var data = DataSystemCore.dataCollection!;
var generationRecord = data.longData!.First(r => r.key == CrashSave.GenerationKey);
var payloadRecord = data.stringData!.First(r => r.key == CrashSave.PayloadKey);
while (true)
{
    generation++;
    generationRecord.value = generation;
    payloadRecord.value = CrashSave.Payload(generation);
    DataSystemCore.SaveData();
}

/// <summary>The shape of the save the child keeps rewriting; the test checks files against it.</summary>
public static class CrashSave
{
    public const string GenerationKey = "Generation";
    public const string PayloadKey = "Payload";
    public const int Fillers = 3000;

    // Up to a few megabytes, so a write takes long enough for a kill to land inside it; the length changes
    // with each generation, so a torn file cannot pass for a whole one.
    public static string Payload(long generation) => new string((char)('a' + generation % 26), (int)(generation % 7) * 400_000) + "#" + generation;

    public static void Fill()
    {
        var data = DataSystemCore.dataCollection!;
        data.longData = [new LongData(GenerationKey, 0)];
        data.stringData!.Add(new StringData(PayloadKey, Payload(0)));
        for (var i = 0; i < Fillers; i++) data.intData!.Add(new IntData("Filler " + i, i));
        DataSystemCore.SaveData();
    }
}
