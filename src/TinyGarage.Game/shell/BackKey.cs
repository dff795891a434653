using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The back key (Esc on the desktop). It does what the scene's own Back or Home button does, by sending that
/// handler's name to the scene's controller, so the behaviour lives in one place; the menu quits the game.
/// An open grown-up gate is closed first. Where a <see cref="HoldButton"/> listens to the key (the workshop's
/// Back), the key is that button's: held long enough it acts, a press alone does nothing here.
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
        if (HeldByAButton(engine))
            return;
        switch (engine.SceneIndex)
        {
            case SceneIndex.MainMenu:
                engine.Quit();
                break;
            case SceneIndex.CarSelection:
                SendToController(engine, nameof(SelectionScene), nameof(SelectionScene.Back_buttonBtnAction));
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

    private static bool HeldByAButton(Engine engine)
    {
        // By index: a foreach over the list's interface would make an enumerator at each back press.
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.IsDestroyed && obj.GetComponent<HoldButton>() is { backKey: true, IsDestroyed: false, Enabled: true })
                return true;
        }
        return false;
    }

    // Controllers are found by their component's type name, so this needs no reference to the workshop's types.
    private static GameObject? FindController(Engine engine, string controllerType)
    {
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed)
                continue;
            var components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c].GetType().Name == controllerType && !components[c].IsDestroyed)
                    return obj;
            }
        }
        return null;
    }
}
