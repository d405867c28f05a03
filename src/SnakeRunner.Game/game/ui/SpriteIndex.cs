/*
 * Looks up fruit sprites by number in a table that is built from the sprite names on a runtime's
 * first request and then kept for that runtime. A number without a sprite throws
 * KeyNotFoundException.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>The sprites of the "Fruits" folder by the number after the underscore in their names.</summary>
public sealed class SpriteIndex
{
    private static readonly ConditionalWeakTable<Runtime, SpriteIndex> Instances = new();

    public readonly Dictionary<int, Sprite> listSpritNumber = new();

    private SpriteIndex(Runtime runtime)
    {
        foreach (Sprite sprite in runtime.Resources.LoadAllSprites("Fruits"))
        {
            string[] pieces = sprite.Name.Split('_');
            // Only the piece after the first underscore counts: "a_12_b" gives 12, while "a_b_12"
            // is skipped. A repeated number keeps the sprite loaded last.
            if (pieces.Length > 1 && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int key))
                listSpritNumber[key] = sprite;
            else
                runtime.Log.Warning($"Fruit sprite '{sprite.Name}' has no number after '_'; skipped.");
        }
    }

    public static Sprite GetSpriteOfNumber(Runtime runtime, int number) =>
        Instances.GetValue(runtime, static r => new SpriteIndex(r)).listSpritNumber[number];
}
