using System.Globalization;

namespace Quillmere.Panels;

/// <summary>
/// Asks for the pet's name: right after the adoption, and again from the status panel's rename
/// button. The field starts with the current name (the breed's until the player gives one) and
/// keeps at most 16 characters; OK keeps the trimmed text (an empty one goes back to the breed's
/// name), the close button keeps the name as it was.
/// </summary>
public sealed class PetNamePanel : Component, ILocalisedScreen
{
    public const string SceneName = "PetName";

    public static PetNamePanel? Instance;

    public InputField? Field;
    public Button? Ok;
    public Button? CloseButton;
    private static readonly Label[] Labels =
    [
        new("Panel/TitlePlate/Title", PetTexts.NameTitle),
        new("Panel/Hint", PetTexts.NameHint),
        new("Panel/Ok/Text", PetTexts.NameConfirm),
    ];

    private ScreenLabels? _labels;
    private bool _closed;

    protected override void Awake()
    {
        Instance = this;
        Field = Find<InputField>("Panel/Field");
        Ok = Find<Button>("Panel/Ok");
        CloseButton = Find<Button>("Panel/Close");
        _labels = ScreenLabels.Attach(this, Labels, "name panel");
        if (Field is null || Ok is null) Debug.LogError($"name panel '{Transform.Path}' lacks its field or OK button");
        TextUpdate();
        if (Field is not null)
        {
            Field.text = PetPlay.DisplayName;
            Field.onValueChanged.AddListener(KeepShort);
            // Enter in the field keeps the name, as OK does.
            Field.onSubmit.AddListener(_ => Confirm());
        }
        Ok?.onClick.AddListener(Confirm);
        CloseButton?.onClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void TextUpdate() => _labels?.Fill();

    // Typing stops at 16 characters as the player sees them, whatever script they are in.
    private void KeepShort(string typed)
    {
        if (Field is null) return;
        var info = new StringInfo(typed);
        if (info.LengthInTextElements > PetPlay.NameLength) Field.text = info.SubstringByTextElements(0, PetPlay.NameLength);
    }

    /// <summary>Keeps the typed name and closes.</summary>
    public void Confirm()
    {
        if (_closed) return;
        AudioManager.Instance?.PlayBtnSound(0);
        PetPlay.Rename(Field?.text);
        StateManager.Instance?.TextUpdate();
        Unload();
    }

    /// <summary>Closes with the name as it was.</summary>
    public void Close()
    {
        if (_closed) return;
        AudioManager.Instance?.PlayBtnSound(0);
        Unload();
    }

    private void Unload()
    {
        _closed = true;
        SceneManager.UnloadSceneAsync(SceneName);
    }
}
