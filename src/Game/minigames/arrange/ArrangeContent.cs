/*
 * Registers one scene per entry of ArrangeSettings.Levels, numbered from 1, and the autoplay
 * strategy. A room is built only when its scene's callback runs: it takes its look, then its
 * furniture.
 */
using System.Numerics;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>Registers the arrange rooms ("Arrange_1" … "Arrange_5") and the built-in player's strategy.</summary>
public static class ArrangeContent
{
    public const string Prefix = "Arrange_";

    public static int LevelCount => ArrangeSettings.Levels.Length;

    public static string LevelName(int number) => Prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Install()
    {
        var levels = ArrangeSettings.Levels;
        for (int i = 0; i < levels.Length; i++)
        {
            var settings = levels[i];
            string name = LevelName(i + 1);
            // The last room leads back to the first: of five, i = 4 gives 5 % 5 + 1 = 1, while i =
            // 0 gives 2.
            string next = LevelName((i + 1) % levels.Length + 1);
            SceneManager.RegisterScene(name, _ =>
            {
                var room = new Room(name, next);
                room.Look(settings.Look);
                settings.Furnish(room);
            });
        }
        AutoplayStrategies.Register(new ArrangeAutoplay());
    }
}
