using System.Text;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Ui;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using RealTime = Pebblegrove.Engine.Time.Time;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The player's name on the leaderboards, typed on the keyboard: a tap starts typing, Enter, a tap on the
/// field or anywhere else keeps the name, Escape gives the old one back. Plain text, trimmed, at most
/// <see cref="MaxLength"/> characters, remembered in the preference store.
/// </summary>
public sealed class RkUISettingDisplayNameField : Behaviour
{
    public const string PrefKeyDisplayName = "displayName";
    public const int MaxLength = 16;
    public const string DefaultName = "Player";
    public const float CaretBlinkSeconds = 0.5f;
    public const float CaretGap = 6f;

    public static readonly Color IdleColor = new(0.94f, 0.95f, 0.97f, 1f);
    public static readonly Color EditColor = new(0.86f, 0.93f, 1f, 1f);

    /// <summary>Raised with the new name after the player changed it.</summary>
    public static event Action<string>? DisplayNameChanged;

    /// <summary>The field being typed in, if any.</summary>
    public static RkUISettingDisplayNameField? editing { get; private set; }

    public Text? valueText { get; private set; }
    public RectTransform? caret { get; private set; }
    public Image? faceImg { get; private set; }

    public bool isEditing => editing == this;

    private readonly StringBuilder _draft = new(MaxLength);
    private float _blink;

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
        ShowIdle();
    }

    /// <summary>The remembered name, or the name of the computer's user before the player chose one.</summary>
    public static string GetDisplayName()
    {
        string saved = Sanitize(RkDataManager.instance?.preferenceStore.GetString(PrefKeyDisplayName, "") ?? "");
        if (saved.Length > 0) return saved;
        string user = Sanitize(Environment.UserName ?? "");
        return user.Length > 0 && user != "root" ? user : DefaultName;
    }

    /// <summary>Plain text: no control characters, no spaces at either end, at most <see cref="MaxLength"/> characters.</summary>
    public static string Sanitize(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
            sb.Append(char.IsWhiteSpace(c) ? ' ' : c);
        }
        string s = sb.ToString().Trim();
        return s.Length > MaxLength ? s[..MaxLength].TrimEnd() : s;
    }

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
        _draft.Clear().Append(GetDisplayName());
        _blink = 0f;
        if (faceImg != null) faceImg.Color = EditColor;
        ShowDraft();
    }

    /// <summary>Ends typing: keeps the typed name (an empty one keeps the old), or gives the old one back.</summary>
    public void EndEdit(bool keep)
    {
        if (!isEditing) return;
        editing = null;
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

    protected override void Update()
    {
        if (!isEditing) return;
        bool changed = false;
        var typed = GameInput.TypedChars;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsControl(c) || char.IsSurrogate(c) || _draft.Length >= MaxLength) continue;
            _draft.Append(c);
            changed = true;
        }
        if (GameInput.GetKeyDown(Key.Backspace) && _draft.Length > 0)
        {
            _draft.Length--;
            changed = true;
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
        _blink += RealTime.UnscaledDeltaTime;
        if (caret != null) caret.Node.SetActive(_blink % (CaretBlinkSeconds * 2f) < CaretBlinkSeconds);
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
