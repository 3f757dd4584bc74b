/*
 * Keeps a list in memory and mirrors it as one comma-joined text in PlayerPrefs. The constructor
 * calls Refresh, which replaces the cached list with the parsed items, while SaveToStorage joins
 * them again. Changes made to the cached list in place reach storage only through ForceSave. The
 * converter is shared with other collections and holds one item at a time, so conversions must not
 * overlap.
 */
using System.Text;
using Halvorn.Engine;

namespace Client.Scripts.Tools.PlayerPrefsWrapper.Collections;

/// <summary>A list of integers, texts or dates stored as the items' texts joined by ",".</summary>
public sealed class PlayerPrefsList<T> : PlayerPrefsValue<List<T>>
{
    private const string _arraySeparator = ",";

    private static readonly BasePlayerPrefsCollectionData<T>? _converter = PlayerPrefsCollectionDatas.Get<T>();

    public PlayerPrefsList(string key)
        : base(key)
    {
        RealtimeValue = new List<T>();
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    /// <summary>Writes the cached list as it now is.</summary>
    public void ForceSave() => SaveToStorage(RealtimeValue);

    public override void Refresh()
    {
        var list = new List<T>();
        // Installed before parsing, so an early return leaves an empty list; the loop then fills
        // this same object.
        RealtimeValue = list;
        string text = PlayerPrefs.GetString(Key, string.Empty);
        if (text.Length == 0)
        {
            return;
        }

        if (_converter == null)
        {
            EngineLog.Error("PlayerPrefsList.Refresh: items of type " + typeof(T).Name + " cannot be read for " + Key);
            return;
        }

        int skipped = 0;
        // Empty parts are kept: "a,,b" gives three texts, whereas for integers "1,,2" gives 1 and
        // 2 and counts one skipped.
        foreach (string part in text.Split(_arraySeparator))
        {
            if (_converter.TryParseValue(part))
            {
                list.Add(_converter.Value);
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            EngineLog.Error("PlayerPrefsList.Refresh: skipped " + skipped + " unreadable items for " + Key);
        }
    }

    protected override void SaveToStorage(List<T> value)
    {
        if (value.Count == 0)
        {
            PlayerPrefs.SetString(Key, string.Empty);
            return;
        }

        // Checked before a builder is acquired, so the exception leaves none unreleased; an empty
        // list has already been saved.
        if (_converter == null)
        {
            throw new NotSupportedException("Items of type " + typeof(T).Name + " cannot be stored (" + Key + ").");
        }

        StringBuilder text = TextBuilders.Acquire();
        for (int i = 0; i < value.Count; i++)
        {
            if (i > 0)
            {
                text.Append(_arraySeparator);
            }

            _converter.Value = value[i];
            _converter.AppendValueString(text);
        }

        PlayerPrefs.SetString(Key, TextBuilders.Release(text));
    }
}
