using System.Globalization;
using System.Reflection;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The player's options on disk: "settings.json" in the data folder, beside the store and apart from the saved record.</summary>
/// <remarks>
/// <para>The file is a <see cref="KeyValueStore"/> of its own, so it is written as the store is (temporary file,
/// flush, backup, rename, folder sync) and a damaged one is moved aside, never deleted; with no good file or backup the
/// defaults are used.</para>
/// <para>Every public field of <see cref="GameSettings"/> is a key named by its field path ("Language",
/// "Graphics.Shadows"): a field of a settings class of the game's own is walked into, strings and enums (by name) are
/// strings, ints and bools (0 or 1) are ints, anything else is its JSON text. So a field added to a section is saved
/// with no change here, and a field missing from the file keeps its default. A value that does not read as its
/// field's type, or that its section's <see cref="ISettingsSection.Check"/> finds out of range, is put back to its
/// default; one log line names them all.</para>
/// </remarks>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    private readonly KeyValueStore _store;

    /// <summary>Opens (and reads) the settings file in <paramref name="folder"/>; a missing one is no error.</summary>
    public SettingsFile(string folder)
    {
        _store = new KeyValueStore(folder, FileName);
    }

    public string FilePath => _store.FilePath;

    /// <summary>The settings the file holds, with defaults for what it lacks or holds out of range.</summary>
    public GameSettings Load() => Load<GameSettings>();

    internal T Load<T>() where T : new()
    {
        var settings = new T();
        var odd = new List<string>();
        Read(settings!, "", odd);
        if (odd.Count > 0)
            Log.Warning($"Settings: '{FilePath}' holds values the game does not know ({string.Join(", ", odd)}); their defaults are used.");
        return settings;
    }

    /// <summary>Writes every setting in one durable write; nothing is written when the file already holds them all.</summary>
    public void Save(GameSettings settings) => Save((object)settings);

    internal void Save(object settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            Write(settings, "", strings, ints);
        }
        catch (ArgumentException e)
        {
            // A value JSON cannot hold (a NaN) must not end the game: the settings still apply for this run.
            Log.Warning($"Settings: could not write the settings ({e.Message}); they apply for this run only.");
            return;
        }
        _store.SetAll(strings, ints);
    }

    /// <summary>Saves <see cref="GameSettings.Current"/> after every change until the result is disposed.</summary>
    public IDisposable KeepSaved()
    {
        Action<GameSettings> save = s => Save(s);
        GameSettings.Changed += save;
        return new Unsubscribe(() => GameSettings.Changed -= save);
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }

    private static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly);

    // A section is a plain class of the game's own, or one with fields, walked into (an empty one too, so that its
    // first fields come as keys of their own); anything else (a list, a map) is one value.
    private static bool IsSection(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) != null && (type.Assembly == typeof(GameSettings).Assembly || Fields(type).Any());

    private void Read(object section, string prefix, List<string> odd)
    {
        foreach (FieldInfo field in Fields(section.GetType()))
        {
            string key = prefix + field.Name;
            Type type = field.FieldType;
            if (IsSection(type))
            {
                object child = field.GetValue(section) ?? Activator.CreateInstance(type)!;
                Read(child, key + ".", odd);
                field.SetValue(section, child);
                continue;
            }
            if (!_store.HasKey(key))
                continue;
            if (TryReadValue(key, type, out object? value, out string shown))
                field.SetValue(section, value);
            else
                odd.Add($"{key} = {shown}");
        }
        if (section is ISettingsSection checkable)
            checkable.Check(prefix, odd);
    }

    private bool TryReadValue(string key, Type type, out object? value, out string shown)
    {
        value = null;
        // A key holds a string or an int: the other getter's default tells which.
        bool isInt = _store.GetString(key, "\0") == "\0";
        int number = _store.GetInt(key);
        string text = _store.GetString(key);
        shown = isInt ? number.ToString(CultureInfo.InvariantCulture) : $"\"{text}\"";

        if (type == typeof(int))
        {
            value = number;
            return isInt;
        }
        if (type == typeof(bool))
        {
            value = number != 0;
            return isInt && number is 0 or 1;
        }
        if (isInt)
            return false;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }
        if (type.IsEnum)
        {
            // By name only: Enum.TryParse would also take "7", or "Off, Full".
            if (!Enum.GetNames(type).Contains(text, StringComparer.Ordinal))
                return false;
            value = Enum.Parse(type, text);
            return true;
        }
        return Json.TryDeserialize(text, type, out value, out _);
    }

    private static void Write(object section, string prefix, Dictionary<string, string> strings, Dictionary<string, int> ints)
    {
        foreach (FieldInfo field in Fields(section.GetType()))
        {
            string key = prefix + field.Name;
            Type type = field.FieldType;
            object? value = field.GetValue(section);
            if (IsSection(type))
            {
                if (value != null)
                    Write(value, key + ".", strings, ints);
            }
            else if (type == typeof(int))
                ints[key] = (int)value!;
            else if (type == typeof(bool))
                ints[key] = (bool)value! ? 1 : 0;
            else if (type == typeof(string))
                strings[key] = (string?)value ?? "";
            else if (type.IsEnum)
                strings[key] = Enum.GetName(type, value!) ?? Json.Serialize(value, type);
            else
                strings[key] = Json.Serialize(value, type);
        }
    }
}
