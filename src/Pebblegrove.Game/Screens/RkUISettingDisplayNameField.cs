using System.Globalization;
using System.Text;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The player's name on the leaderboards, typed on the keyboard: a tap starts typing, Enter, a tap on the
/// field or anywhere else keeps the name, Escape gives the old one back. The boards' own rule (plain text,
/// trimmed, at most <see cref="MaxLength"/> letters), remembered in the preference store. A letter the
/// font can't draw is refused with a short hint.
/// </summary>
public sealed class RkUISettingDisplayNameField : Behaviour
{
    public const string PrefKeyDisplayName = "displayName";
    /// <summary>Letters as a reader counts them, the boards' cap.</summary>
    public const int MaxLength = DisplayNames.MaxGraphemes;
    public const string DefaultName = "Player";
    public const string TermUnsupported = "Settings/Name Unsupported";
    public const float CaretBlinkSeconds = 0.5f;
    public const float CaretGap = 6f;
    public const float HintSeconds = 3f;

    public static readonly Color IdleColor = new(0.94f, 0.95f, 0.97f, 1f);
    public static readonly Color EditColor = new(0.86f, 0.93f, 1f, 1f);

    /// <summary>Raised with the new name after the player changed it.</summary>
    public static event Action<string>? DisplayNameChanged;

    /// <summary>The field being typed in, if any.</summary>
    public static RkUISettingDisplayNameField? editing { get; private set; }

    public Text? valueText { get; private set; }
    public RectTransform? caret { get; private set; }
    public Image? faceImg { get; private set; }
    /// <summary>The hint shown for a refused letter, in place of the row's label.</summary>
    public Text? hintText { get; private set; }
    public Text? labelText { get; private set; }

    public bool isEditing => editing == this;
    private readonly StringBuilder _draft = new(MaxLength * 2);
    private float _blink;
    private float _hintLeft;
    private char _highSurrogate;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Create()
    {
        valueText = Node.FindDeep(RkNodeNames.Value)?.GetComponent<Text>();
        var caretNode = Node.FindDeep(RkNodeNames.Caret);
        caret = caretNode == null ? null : RectTransform.Of(caretNode);
        faceImg = Node.FindDeep(RkNodeNames.Face)?.GetComponent<Image>();
        var row = Node.Parent;
        hintText = row?.Find(RkNodeNames.NameHint)?.GetComponent<Text>();
        labelText = row?.Find(RkNodeNames.Label)?.GetComponent<Text>();
        HideHint();
        ShowIdle();
    }

    /// <summary>
    /// The remembered name, else the name the boards give the player (before one was chosen: the
    /// computer's user, as the boards take it).
    /// </summary>
    public static string GetDisplayName()
    {
        string saved = Sanitize(RkDataManager.instance?.preferenceStore.GetString(PrefKeyDisplayName, "") ?? "");
        if (saved.Length > 0) return saved;
        string boards = Sanitize(Runtime.CurrentOrNull?.Services.Get<IGameServices>()?.PlayerName ?? "");
        if (boards.Length > 0) return boards;
        string user = DisplayNames.SystemUser();
        return user.Length > 0 ? user : DefaultName;
    }

    /// <summary>The boards' rule: no control characters, single spaces, trimmed, at most <see cref="MaxLength"/> letters.</summary>
    public static string Sanitize(string name) => DisplayNames.Clean(name);

    public void OnClick()
    {
        RkUIClick.Normal();
        if (isEditing) EndEdit(true);
        else BeginEdit();
    }

    public void BeginEdit()
    {
        if (isEditing) return;
        editing?.EndEdit(true);
        editing = this;
        // the window test types once the field takes the keys
        Log.Info("name field: editing");
        _draft.Clear().Append(GetDisplayName());
        _blink = 0f;
        _highSurrogate = '\0';
        if (faceImg != null) faceImg.Color = EditColor;
        ShowDraft();
    }

    /// <summary>Ends typing: keeps the typed name (an empty one keeps the old), or gives the old one back.</summary>
    public void EndEdit(bool keep)
    {
        if (!isEditing) return;
        editing = null;
        HideHint();
        if (keep)
        {
            string name = Sanitize(_draft.ToString());
            var store = RkDataManager.instance?.preferenceStore;
            if (name.Length > 0 && store != null && name != store.GetString(PrefKeyDisplayName, ""))
            {
                store.SetString(PrefKeyDisplayName, name);
                if (!store.Flush()) Log.Warning("The display name couldn't be saved yet.");
                Log.Info("Display name changed.");
                DisplayNameChanged?.Invoke(name);
            }
        }
        ShowIdle();
    }

    /// <summary>The back key while typing: the old name comes back and nothing else happens. True when it was used.</summary>
    public static bool CancelActiveEdit()
    {
        var field = editing;
        if (field == null) return false;
        field.EndEdit(false);
        return true;
    }

    /// <summary>Adds one typed character (the halves of a pair arrive one after the other). False when it was refused.</summary>
    public bool Type(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            _highSurrogate = c;
            return true;
        }
        Rune rune;
        if (char.IsLowSurrogate(c))
        {
            if (_highSurrogate == '\0') return false;
            rune = new Rune(_highSurrogate, c);
            _highSurrogate = '\0';
        }
        else
        {
            _highSurrogate = '\0';
            rune = new Rune(c);
        }
        if (!DisplayNames.IsKept(rune) || (DisplayNames.IsBlank(rune) && rune.Value != ' ')) return false;
        if (rune.Value != ' ' && !Text.Measurer.CanDraw(rune.Value))
        {
            ShowHint();
            return false;
        }
        int before = _draft.Length;
        _draft.Append(rune.ToString());
        // a mark that joins the last letter adds no letter
        if (DisplayNames.Graphemes(_draft.ToString()) > MaxLength)
        {
            _draft.Length = before;
            return false;
        }
        return true;
    }

    /// <summary>Removes the last letter with its marks.</summary>
    public void Erase()
    {
        if (_draft.Length == 0) return;
        string s = _draft.ToString();
        int last = 0;
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) last = e.ElementIndex;
        _draft.Length = last;
    }

    protected override void Update()
    {
        if (_hintLeft > 0f)
        {
            _hintLeft -= Runtime.Current.Time.UnscaledDeltaTime;
            if (_hintLeft <= 0f) HideHint();
        }
        if (!isEditing) return;
        bool changed = false;
        var typed = GameInput.TypedChars;
        for (int i = 0; i < typed.Count; i++)
            changed |= Type(typed[i]);
        if (GameInput.GetKeyDown(Key.Backspace) && _draft.Length > 0)
        {
            Erase();
            changed = true;
            // a frame reads letters before the erasing key: the window test types once this is done
            if (_draft.Length == 0) Log.Info("name field: emptied");
        }
        if (changed)
        {
            _blink = 0f;
            ShowDraft();
        }
        if (GameInput.GetKeyDown(Key.Enter))
        {
            EndEdit(true);
            return;
        }
        // a press anywhere but on the field keeps the name (a press on it ends typing with its click)
        var rect = RectTransform.Of(Node);
        if (GameInput.GetMouseButtonDown(0) && rect != null && !rect.ContainsScreenPoint(GameInput.MousePosition))
        {
            EndEdit(true);
            return;
        }
        _blink += Runtime.Current.Time.UnscaledDeltaTime;
        if (caret != null) caret.Node.SetActive(_blink % (CaretBlinkSeconds * 2f) < CaretBlinkSeconds);
    }

    private void ShowHint()
    {
        _hintLeft = HintSeconds;
        if (hintText == null) return;
        hintText.Node.SetActive(true);
        labelText?.Node.SetActive(false);
    }

    private void HideHint()
    {
        _hintLeft = 0f;
        hintText?.Node.SetActive(false);
        labelText?.Node.SetActive(true);
    }

    private void ShowDraft()
    {
        if (valueText != null) valueText.Value = _draft.ToString();
        PlaceCaret();
        caret?.Node.SetActive(true);
    }

    private void ShowIdle()
    {
        if (valueText != null) valueText.Value = GetDisplayName();
        if (faceImg != null) faceImg.Color = IdleColor;
        caret?.Node.SetActive(false);
    }

    private void PlaceCaret()
    {
        if (caret == null || valueText == null) return;
        var textRect = valueText.RectTransform;
        float x = textRect.AnchoredPosition.X + Math.Min(valueText.PreferredWidth, textRect.SizeDelta.X) + CaretGap;
        caret.AnchoredPosition = new System.Numerics.Vector2(x, caret.AnchoredPosition.Y);
    }

    protected override void OnEnable()
    {
        // the boards' name may have come since the field was made (the sign-in answers later)
        if (!isEditing && valueText != null) ShowIdle();
    }

    protected override void OnDisable()
    {
        // the settings going away keep what was typed
        EndEdit(true);
    }

    protected override void OnDestroy()
    {
        if (editing == this) editing = null;
    }
}
