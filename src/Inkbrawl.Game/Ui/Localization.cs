using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// The current language and its text table. One per running engine, so games running side by side in tests
/// keep their own language; within a game it lives from its first use to the end.
/// </summary>
public static class Localization
{
    public const string TablePath = "Texts/Localization/";
    public const string SaveKey = "Language";

    sealed class State
    {
        public Language language = Language.English;
        public readonly Dictionary<string, string> uiText = new(StringComparer.Ordinal);
        public Action? onLanguageChanged;
        public bool initialised;
    }

    static readonly EngineLocal<State> states = new(static () => new State());

    static State Current
    {
        get
        {
            var state = states.Value;
            if (state.initialised) return state;
            // Marked first: the language is chosen once, even if choosing it reads the texts again.
            state.initialised = true;
            Init(state);
            return state;
        }
    }

    public static Language language => Current.language;

    /// <summary>The current language's table, key to text.</summary>
    public static IReadOnlyDictionary<string, string> uiText => Current.uiText;

    /// <summary>Raised after the language changed and its table was loaded.</summary>
    public static event Action? onLanguageChanged
    {
        add => Current.onLanguageChanged += value;
        remove => Current.onLanguageChanged -= value;
    }

    /// <summary>Chooses the language: the saved one, else from the system language (then saved).</summary>
    public static void Init() => Init(Current);

    static void Init(State state)
    {
        var saved = GameSave.GetString(SaveKey, null);
        // Only an exact value name counts: numbers and other spellings fall back to the system language.
        if (saved is not null && Array.IndexOf(Enum.GetNames<Language>(), saved) >= 0)
        {
            state.language = Enum.Parse<Language>(saved);
        }
        else
        {
            state.language = FromSystem(Engine.Current.Device.systemLanguage);
            GameSave.SetString(SaveKey, state.language.ToString());
        }
        Refresh(state);
    }

    static Language FromSystem(SystemLanguage system) => system switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => Language.Chinese,
        SystemLanguage.Korean => Language.Korean,
        SystemLanguage.Japanese => Language.Japanese,
        _ => Language.English,
    };

    public static void SetLanguage(Language value)
    {
        var state = Current;
        if (state.language == value) return;
        state.language = value;
        GameSave.SetString(SaveKey, value.ToString());
        Refresh(state);
        state.onLanguageChanged?.Invoke();
    }

    /// <summary>The text of the key in the current language; an unknown key shows itself.</summary>
    public static string GetText(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (Current.uiText.TryGetValue(key, out var text)) return text;
        Log.Info("无效的key : " + key);
        return key;
    }

    /// <summary>Reloads the current language's table; a missing table keeps the one in use.</summary>
    public static void Refresh() => Refresh(Current);

    static void Refresh(State state)
    {
        var name = state.language.ToString();
        var text = Resources.LoadText(TablePath + name);
        if (text is null)
        {
            Log.Info(name + "翻译为空");
            return;
        }
        state.uiText.Clear();
        int line = 0;
        foreach (var row in ConciseTextReader.Parse(text))
        {
            line++;
            if (row.Count < 2)
            {
                Log.Warning($"Localization {name}: row {line} (\"{row[0]}\") has no text and is skipped");
                continue;
            }
            if (!state.uiText.TryAdd(row[0], row[1]))
                Log.Warning($"Localization {name}: key \"{row[0]}\" repeats in row {line}; the first text is kept");
        }
    }
}
