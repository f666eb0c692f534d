using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>
/// The persistent store of all progress: one file, "Saves.sav", holding five typed lists of key/value records,
/// bound to the device that created it. Every write rewrites the whole file, atomically.
/// </summary>
public static class DataSystemCore
{
    public const string saveDataName = "Saves.sav";

    private const string UDID = "UDID";

    /// <summary>What the end of a run calls the save when it could not be written.</summary>
    public const string Label = "the save";

    /// <summary>The in-memory save; null until <see cref="Initialize"/>.</summary>
    public static GameSaveData? dataCollection { get; private set; }

    public static bool isInitialized { get; private set; }

    /// <summary>The player's own save, kept aside while a scratch copy stands in for it (<see cref="BeginScratch"/>).</summary>
    private static GameSaveData? _held;

    /// <summary>Set when a save that could not be read could not be moved aside either: it is never overwritten.</summary>
    private static string? _writesBlocked;

    public static string saveDataPath => Path.Combine(Engine.Device.DataFolder, saveDataName);

    public static void Initialize()
    {
        if (isInitialized) return;
        dataCollection = new GameSaveData();
        var path = saveDataPath;
        var existed = File.Exists(path) || Directory.Exists(path);
        var data = existed ? TryLoad(path) : null;
        if (_writesBlocked is not null)
        {
            // Nothing reaches the disk this run, so there is no file to bind; progress lives in memory.
            RegisterToDevice();
            isInitialized = true;
            return;
        }
        if (data is null)
        {
            // Only a first launch erases the settings: a save that could not be read says nothing about them.
            if (existed) StartNewSave();
            else CreateSaveData();
            RegisterToDevice();
            // A new save that could not be written (a full disk) is not read back: play goes on in memory.
            data = File.Exists(path) ? LoadData() : null;
        }
        // The file just written should read back; if even that fails the game runs on what it has in memory.
        dataCollection = data ?? dataCollection;
        VerifyDevice();
        isInitialized = true;
    }

    // ---- typed lookups and writes ------------------------------------------------------------------------

    public static string? GetString(string key) => Get<StringData, string?>(ref Data.stringData, key, "");
    public static float GetFloat(string key) => Get(ref Data.floatData, key, 0f);
    public static int GetInt(string key) => Get(ref Data.intData, key, 0);
    public static long GetLong(string key) => Get(ref Data.longData, key, 0L);
    public static bool GetBool(string key) => Get(ref Data.boolData, key, false);

    public static void SetString(string key, string? value) => Set<StringData, string?>(ref Data.stringData, key, value);
    public static void SetFloat(string key, float value) => Set(ref Data.floatData, key, value);
    public static void SetInt(string key, int value) => Set(ref Data.intData, key, value);
    public static void SetLong(string key, long value) => Set(ref Data.longData, key, value);
    public static void SetBool(string key, bool value) => Set(ref Data.boolData, key, value);

    private static GameSaveData Data => dataCollection ?? throw new InvalidOperationException("DataSystemCore.Initialize must run before the save is used.");

    private static TValue Get<T, TValue>(ref List<T>? list, string key, TValue fallback) where T : class, ISaveRecord<T, TValue>
    {
        if (list is { Count: > 0 }) return Find(list, key, out TValue value) ? value : fallback;
        // The first lookup into an empty list records the key with its default.
        Put(ref list, key, fallback);
        SaveData();
        LogNewEntry<T, TValue>(key, fallback);
        return fallback;
    }

    private static void Set<T, TValue>(ref List<T>? list, string key, TValue value) where T : class, ISaveRecord<T, TValue>
    {
        var created = Put(ref list, key, value);
        SaveData();
        if (created) LogNewEntry<T, TValue>(key, value);
    }

    /// <summary>The value of the first record with <paramref name="key"/> (ordinal).</summary>
    internal static bool Find<T, TValue>(List<T>? list, string key, out TValue value) where T : class, ISaveRecord<T, TValue>
    {
        if (list is not null)
        {
            foreach (var r in list)
            {
                if (r is null || !string.Equals(r.Key, key, StringComparison.Ordinal)) continue;
                value = r.Value;
                return true;
            }
        }
        value = default!;
        return false;
    }

    /// <summary>
    /// Sets the first record with the key, or appends one; an absent or empty list is replaced by a new one.
    /// True when a new list was made (the case the log announces).
    /// </summary>
    internal static bool Put<T, TValue>(ref List<T>? list, string key, TValue value) where T : class, ISaveRecord<T, TValue>
    {
        if (list is not { Count: > 0 })
        {
            // Add, not a collection expression: the list must grow to capacity 4 as the file format expects.
            list = new List<T> { T.Create(key, value) };
            return true;
        }
        foreach (var r in list)
        {
            if (r is null || !string.Equals(r.Key, key, StringComparison.Ordinal)) continue;
            r.Value = value;
            return false;
        }
        list.Add(T.Create(key, value));
        return false;
    }

    private static void LogNewEntry<T, TValue>(string key, TValue value) where T : class, ISaveRecord<T, TValue> =>
        Log.Info("New " + T.ClassName + " Entry: " + key + ": " + T.Text(value));

    // ---- the file ----------------------------------------------------------------------------------------

    /// <summary>Erases every preference entry and writes a file holding an empty save.</summary>
    public static void CreateSaveData()
    {
        Engine.Preferences.DeleteAll();
        StartNewSave();
    }

    private static void StartNewSave()
    {
        WriteFile(new GameSaveData());
        Log.Info("Save file created!");
    }

    public static void RegisterToDevice() => SetString(UDID, Engine.Device.DeviceId);

    public static void VerifyDevice()
    {
        if (Engine.Device.Platform == PlatformKind.Development)
        {
            // A development machine always takes the save over.
            RegisterToDevice();
            SaveData(Data);
            return;
        }
        if (string.Equals(Engine.Device.DeviceId, GetString(UDID), StringComparison.Ordinal)) return;
        KeepDiscardedSave();
        dataCollection = new GameSaveData();
        RegisterToDevice();
        SaveData(Data);
        Log.Info("Device Changed, new save created!");
    }

    /// <summary>Reads the save file; null (and an error line) when it cannot be read.</summary>
    public static GameSaveData? LoadData()
    {
        try
        {
            var data = SaveFileReader.ReadFile(saveDataPath);
            Log.Info("Game Loaded!");
            return data;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {saveDataPath} could not be read: {SaveFileReader.Failure(e)}");
            return null;
        }
    }

    /// <summary>
    /// The save about to be discarded as another device's is kept beside it when it holds progress: the device
    /// id may have been lost or damaged on this very machine, and then the progress is the player's own.
    /// </summary>
    private static void KeepDiscardedSave()
    {
        var data = Data;
        var progress = (data.stringData?.Count(r => r is not null && r.key != UDID) ?? 0)
            + (data.floatData?.Count ?? 0) + (data.intData?.Count ?? 0) + (data.longData?.Count ?? 0) + (data.boolData?.Count ?? 0);
        var path = saveDataPath;
        if (progress == 0 || _writesBlocked is not null || !File.Exists(path)) return;
        try
        {
            var aside = AtomicFile.CopyAside(path, "other-device");
            Log.Error($"The save belongs to another device, or this installation's device id ({Path.Combine(Engine.Device.DataFolder, DeviceInfo.DeviceIdFileName)}) was lost or damaged: a new save is started and the old one is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save belongs to another device and could not be kept aside ({FileProblem.Describe(e)}); a new save is started over it.");
        }
    }

    public static void SaveData() => SaveData(Data);

    public static void SaveData(GameSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (WriteFile(data)) Log.Info("Game Saved!");
    }

    // A failed write is counted, not logged each time: the end of the run says once what was not kept.
    private static bool WriteFile(GameSaveData data)
    {
        // A scratch copy is never written; the player's file stays as it was.
        if (_held is not null) return false;
        if (_writesBlocked is not null)
        {
            WriteFailures.Failed(Label, saveDataPath, _writesBlocked);
            return false;
        }
        try
        {
            AtomicFile.Write(saveDataPath, SaveFileWriter.Write(data));
            WriteFailures.Kept(Label);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The progress stays in memory and the next write tries again.
            WriteFailures.Failed(Label, saveDataPath, e);
            return false;
        }
    }

    // ---- a scratch copy --------------------------------------------------------------------------------

    /// <summary>True while a scratch copy stands in for the player's save.</summary>
    public static bool isScratch => _held is not null;

    /// <summary>
    /// From now on reads and writes go to a copy of the save held in memory, and nothing reaches the file,
    /// until <see cref="EndScratch"/> puts the player's own save back (the practice stage plays on one).
    /// </summary>
    public static void BeginScratch()
    {
        Initialize();
        if (_held is not null) return;
        _held = Data;
        dataCollection = SaveFileReader.Read(SaveFileWriter.Write(_held));
    }

    /// <summary>Drops the scratch copy; the player's save is in use again, as it was.</summary>
    public static void EndScratch()
    {
        if (_held is null) return;
        dataCollection = _held;
        _held = null;
    }

    /// <summary>Runs <paramref name="write"/> on the player's own save even while a scratch copy is in use.</summary>
    public static void WriteToPlayersSave(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (_held is null) { write(); return; }
        var scratch = dataCollection;
        dataCollection = _held;
        _held = null;
        try { write(); }
        finally
        {
            _held = dataCollection;
            dataCollection = scratch;
        }
    }

    public static byte[] GamedataToByte() => SaveFileWriter.Write(Data);

    /// <summary>Parses save bytes into a new save (not installed). Throws <see cref="InvalidDataException"/> when they are not one.</summary>
    public static GameSaveData GamedataFromByte(byte[] arrBytes)
    {
        ArgumentNullException.ThrowIfNull(arrBytes);
        return SaveFileReader.Read(arrBytes);
    }

    /// <summary>
    /// The save bytes with the device they are bound to replaced: <paramref name="ownId"/> by <paramref name="ownReplacement"/>,
    /// any other device by <paramref name="otherReplacement"/>. Bytes that are not a save come back as they are.
    /// </summary>
    public static byte[] RebindSaveBytes(byte[] bytes, string? ownId, string ownReplacement, string otherReplacement)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        GameSaveData data;
        try { data = SaveFileReader.Read(bytes); }
        catch (InvalidDataException) { return bytes; }
        var changed = false;
        foreach (var record in data.stringData ?? [])
        {
            if (record?.key != UDID || string.IsNullOrEmpty(record.value)) continue;
            record.value = ownId is not null && string.Equals(record.value, ownId, StringComparison.Ordinal) ? ownReplacement : otherReplacement;
            changed = true;
        }
        return changed ? SaveFileWriter.Write(data) : bytes;
    }

    public static void DeleteAll()
    {
        dataCollection = new GameSaveData();
        SaveData();
        Log.Info("Game Data Deleted!");
    }

    /// <summary>
    /// Reads an existing save. One that cannot be read is moved aside, never overwritten, and null is returned
    /// so start-up goes on as on a first launch.
    /// </summary>
    private static GameSaveData? TryLoad(string path)
    {
        try
        {
            var data = SaveFileReader.ReadFile(path);
            Log.Info("Game Loaded!");
            return data;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            try
            {
                var aside = AtomicFile.MoveAside(path);
                Log.Error($"Save file {path} is unreadable ({SaveFileReader.Failure(e)}); it was kept as {aside} and a new save is started.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _writesBlocked = $"it is unreadable ({SaveFileReader.Failure(e)}) and could not be moved aside ({FileProblem.Describe(moveError)}), so it is left untouched";
                Log.Error($"Save file {path}: {_writesBlocked}; nothing is saved this run.");
            }
            return null;
        }
    }

    /// <summary>Forgets the open save (a simulation and the tests run many starts in one process).</summary>
    [ResetsRunState]
    internal static void ResetRunState()
    {
        dataCollection = null;
        _held = null;
        isInitialized = false;
        _writesBlocked = null;
    }
}
