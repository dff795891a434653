using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The back key (Esc on the desktop). It does what the scene's own Back or Home button does, by sending that
/// handler's name to the scene's controller, so the behaviour lives in one place; the menu quits the game.
/// An open grown-up gate is closed first.
/// </summary>
public static class BackKey
{
    public static void Install(Engine engine)
    {
        engine.BackHandler = OnBack;
    }

    private static void OnBack(Engine engine)
    {
        if (engine.Gate is { IsShown: true } gate)
        {
            gate.Close();
            return;
        }
        switch (engine.SceneIndex)
        {
            case SceneIndex.MainMenu:
                engine.Quit();
                break;
            case SceneIndex.CarSelection:
                engine.LoadScene(SceneIndex.MainMenu);
                break;
            case SceneIndex.StoryIntro:
                SendToController(engine, nameof(storyScene), nameof(storyScene.Back_buttonBtnAction));
                break;
            case SceneIndex.Workshop:
                SendToController(engine, "repairScene", "BackbuttonBtnAction");
                break;
            case SceneIndex.Finale:
                SendToController(engine, nameof(Final_Scene), nameof(Final_Scene.Home_buttonBtnAction));
                break;
            case SceneIndex.FireYard:
                // The fire yard's own Back button leads to the menu; without its controller the key still does.
                if (FindController(engine, "FireYardScene") is { } yard)
                    engine.Messages.Send(yard, "Back_buttonBtnAction");
                else
                    engine.LoadScene(SceneIndex.MainMenu);
                break;
        }
    }

    private static void SendToController(Engine engine, string controllerType, string handler)
    {
        if (FindController(engine, controllerType) is { } controller)
            engine.Messages.Send(controller, handler);
        else
            engine.Log.Error($"Back key: scene {engine.SceneName(engine.SceneIndex)} has no {controllerType} controller for {handler}");
    }

    // Controllers are found by their component's type name, so this needs no reference to the workshop's types.
    private static GameObject? FindController(Engine engine, string controllerType)
    {
        foreach (var obj in engine.Objects)
        {
            if (obj.IsDestroyed)
                continue;
            foreach (var component in obj.Components)
            {
                if (component.GetType().Name == controllerType && !component.IsDestroyed)
                    return obj;
            }
        }
        return null;
    }
}
