using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.Input;

/// <summary>
/// A text field the keyboard focus is on takes typed text at once; while it has the focus no
/// letter is a shortcut; Enter in the name field keeps the name.
/// </summary>
[Collection("game")]
public sealed class TextFieldTests
{
    private const string NameField = "PetName/Panel/Field";
    private const string CanField = "AddCan/Bg/Exchange/Add/Num";

    private static HeadlessHost Returning()
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = "en" });
        var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir });
        host.Step(2);
        return host;
    }

    /// <summary>Opens the name panel (its focus starts on the field) or the can offers with the focus moved onto the can box by Tab.</summary>
    private static InputField Reach(HeadlessHost host, string field)
    {
        if (field == NameField) BasicUIManager.Instance!.OpenNamePanel();
        else
        {
            BasicUIManager.isUI = true;
            SceneManager.LoadScene("AddCan", LoadSceneMode.Additive);
        }
        host.Step(12);
        var target = host.Find<InputField>(field)!;
        for (int i = 0; i < 40 && host.Focus.Focused != target; i++) host.PressKey(Key.Tab);
        Assert.Same(target, host.Focus.Focused);
        return target;
    }

    [Theory]
    [InlineData(NameField, "Rex", "Rex")]
    [InlineData(NameField, "cmpft", "cmpft")]
    [InlineData(CanField, "12", "12")]
    [InlineData(CanField, "c3m", "3")]
    public void The_focused_field_takes_typed_letters_at_once_and_none_is_a_shortcut(string path, string typed, string shown)
    {
        using var host = Returning();
        var field = Reach(host, path);
        Assert.Same(field, host.Engine.Events.Focused);
        field.text = "";
        int sound = PUB.Sound;
        int joy = PUB.KaiXin;

        foreach (char c in typed)
        {
            host.Engine.Input.TypeText(c.ToString());
            // The window reports the key too; a letter key is a shortcut only outside a field.
            var key = c switch { 'c' => Key.C, 'm' => Key.M, 'p' => Key.P, 'f' => Key.F, 't' => Key.T, _ => Key.None };
            if (key != Key.None) host.PressKey(key);
            else host.Step();
        }
        host.Step(3);

        Assert.Equal(shown, field.text);
        Assert.False(Companion.Active || Companion.Wanted, "a letter in the field sent the dog to the desktop");
        Assert.Equal(sound, PUB.Sound);
        Assert.Equal(joy, PUB.KaiXin);
        Assert.Null(FindObjectOfType<FetchBall>(host));
    }

    [Fact]
    public void A_click_beside_the_field_keeps_its_letters_out_of_the_shortcuts()
    {
        using var host = Returning();
        var field = Reach(host, NameField);
        // The panel's dimmer takes the click; the keyboard focus stays on the field.
        host.ClickAt(new System.Numerics.Vector2(20, 20));
        host.Step();
        field.text = "";
        host.Engine.Input.TypeText("c");
        host.PressKey(Key.C);
        Assert.Equal("c", field.text);
        Assert.False(Companion.Active || Companion.Wanted);
    }

    [Fact]
    public void Enter_in_the_name_field_keeps_the_name_and_closes_the_panel()
    {
        using var host = Returning();
        var field = Reach(host, NameField);
        field.text = "";
        host.Engine.Input.TypeText("Biscuit");
        host.Step();
        host.PressKey(Key.Enter);
        host.Step(2);

        Assert.False(SceneManager.IsLoaded("PetName"));
        Assert.Equal("Biscuit", PetPlay.PetName);
        Assert.Equal("Biscuit", host.Engine.Prefs.GetString(PetPlay.NameKey, ""));
        // The typing ended with the panel; letters are shortcuts again.
        Assert.False(host.Engine.Events.FieldFocused);
    }

    private static T? FindObjectOfType<T>(HeadlessHost host) where T : Component
    {
        foreach (var scene in host.Engine.LoadedScenes.Append(host.Engine.PersistentScene))
            foreach (var root in scene.RootObjects)
                if (Find<T>(root.Transform) is { } found) return found;
        return null;
    }

    private static T? Find<T>(Transform t) where T : Component
    {
        if (t.GameObject.GetComponent<T>() is { } c) return c;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find<T>(t.GetChild(i)) is { } found) return found;
        return null;
    }
}
