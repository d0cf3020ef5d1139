using System.Globalization;
using Skyhop.Platform.Services;

namespace Skyhop.Game.State;

/// <summary>
/// Characters won from an egg and not played yet: their menu cards say "New!" until a run is started with them.
/// Kept under keys of the game's own, written the moment they change; no rule reads them.
/// </summary>
public sealed class NewCharacters(ISettingsStore store)
{
    /// <summary>The key that marks character <paramref name="character"/> as new.</summary>
    public static string Key(int character) => "NewCharacter" + character.ToString(CultureInfo.InvariantCulture);

    public void Won(int character) => store.SetInt(Key(character), 1);

    public bool IsNew(int character) => store.GetInt(Key(character)) == 1;

    public void Played(int character)
    {
        if (store.HasKey(Key(character))) store.DeleteKey(Key(character));
    }
}
