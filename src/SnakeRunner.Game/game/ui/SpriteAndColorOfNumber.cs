/*
 * Serves number sprites and their colours from a table kept per runtime. The static getters go
 * through Of, which on a runtime's first request loads the folder and parses each sprite name;
 * later requests only look up. A number that has no sprite makes the getters throw
 * KeyNotFoundException.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>
/// The sprites of the "Number" folder by number, each with the colour its name carries
/// ("7#FF0000" is 7 in red). Built on first use, once per runtime.
/// </summary>
public sealed class SpriteAndColorOfNumber
{
    /// <summary>
    /// Keys are held weakly, so the table does not keep a finished runtime in memory.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, SpriteAndColorOfNumber> Instances = new();

    public readonly Dictionary<int, SpritAndeColor> listSpritNumber = new();

    private SpriteAndColorOfNumber(Runtime runtime)
    {
        foreach (Sprite sprite in runtime.Resources.LoadAllSprites("Number"))
        {
            string[] pieces = sprite.Name.Split('#');
            if (!int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int key))
            {
                runtime.Log.Warning($"Number sprite '{sprite.Name}' does not start with a number; skipped.");
                continue;
            }
            // A name with no '#' part, or with a colour that does not parse, still gets an entry,
            // with the default colour.
            Color color = pieces.Length > 1 && Color.TryParseHtml("#" + pieces[1], out Color parsed) ? parsed : default;
            // If two names start with the same number, the sprite loaded last wins.
            listSpritNumber[key] = new SpritAndeColor(sprite, color);
            runtime.Log.Info(key + " : " + color);
        }
    }

    public static Sprite GetSpriteOfNumber(Runtime runtime, int number) => Of(runtime).listSpritNumber[number].sprite;

    public static Color GetColorOfNumber(Runtime runtime, int number) => Of(runtime).listSpritNumber[number].color;

    private static SpriteAndColorOfNumber Of(Runtime runtime) => Instances.GetValue(runtime, static r => new SpriteAndColorOfNumber(r));

    public readonly record struct SpritAndeColor(Sprite sprite, Color color);
}
