/*
 * Builds a simple screen from a scene's name: a camera, a backdrop, two labels and a button that
 * loads the games list. BuildList.Register falls back to it for a listed name that has no builder.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace Vantiro.App.Scenes;

/// <summary>Stands in for a game scene that is not built yet: its name and a way back to the games list.</summary>
public static class PlaceholderScene
{
    public static void Build(string name)
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().Background = Color.Hex("#0E1626");
        var canvas = Canvas.Create("Canvas").Object;
        UIFactory.FullPanel(canvas, "Backdrop", Color.White,
            new Sprite("backdrop", SpriteShape.Rectangle) { Fill = Color.Hex("#1B2A44"), GradientBottom = Color.Hex("#0B1220") });
        UIFactory.Label(canvas, "Title", name, 40, new Vector2(640, 120), new Vector2(0, 120));
        UIFactory.Label(canvas, "Subtitle", "Coming soon", 30, new Vector2(640, 60), new Vector2(0, 40), color: new Color(1, 1, 1, 0.6f));
        UIFactory.Button(canvas, "Back", "Back to games", new Vector2(380, 96), new Vector2(0, -120), onClick: () =>
        {
            // The menu controller may not exist, for instance when this scene was opened directly.
            // The flag is set before the load, so it is already there when the menu scene comes
            // up.
            if (VantiroMain.GameMenuController.Instance.IsAlive()) VantiroMain.GameMenuController.Instance.isFromGame = true;
            SceneManager.LoadSceneAsync("GameMenu");
        });
    }
}
