using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Localisation;

/// <summary>Localised texts from the publisher SDK, read while a level runs.</summary>
public static class Locale
{
    /// <summary>The text of <paramref name="key"/> with up to five values; empty outside a level (the loading scene).</summary>
    public static string GetLocalisedString(string key, string? val1 = null, string? val2 = null, string? val3 = null, string? val4 = null, string? val5 = null) =>
        Service.IsReady() ? Velbrin.GetLocalizedString(key, val1, val2, val3, val4, val5) : string.Empty;
}

/// <summary>
/// Puts the localised text of <see cref="_id"/> on the labels of its object whenever the object is enabled. Without a
/// level gateway (the loading scene) the labels keep their text.
/// </summary>
public sealed class LocaleComponent : Behaviour
{
    [Serialized]
    private string _id = string.Empty;

    private Label? _text;
    private RichLabel? _tmpText;

    /// <summary>The localisation key.</summary>
    public string Id
    {
        get => _id;
        set => _id = value ?? string.Empty;
    }

    /// <summary>Applies the text of the key to the plain and rich labels of the object.</summary>
    public void Localise()
    {
        if (string.IsNullOrEmpty(_id))
        {
            return;
        }

        string text = Locale.GetLocalisedString(_id);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (_text != null)
        {
            _text.Text = text;
        }

        if (_tmpText != null)
        {
            _tmpText.Text = text;
        }
    }

    protected override void OnEnable()
    {
        _text = SceneObject.GetComponent<Label>();
        _tmpText = SceneObject.GetComponent<RichLabel>();
        Localise();
    }
}
