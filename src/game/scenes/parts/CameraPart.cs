using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What <see cref="CameraPart.Build"/> made.</summary>
public sealed record CameraParts(Camera Main, Camera Back, CameraManager Manager, SwitchCamera Switcher);

/// <summary>
/// The main camera behind the ball and the back camera behind the goal, the manager that frames
/// them each turn, and the switch that fades the keeper and the net when the back camera shows.
/// </summary>
public static class CameraPart
{
    /// <param name="keeper">The keeper's figure, whose skin, number and kit the switch fades.</param>
    public static CameraParts Build(FigureObjects keeper, GoalObjects goal)
    {
        var mainCamera = new GameObject(ObjectNames.MainCamera) { Tag = Tags.MainCamera };
        var main = mainCamera.AddComponent<Camera>();
        main.FieldOfView = 30f;
        main.FarClip = 400f;
        mainCamera.AddComponent<SmoothLookAt>();
        var backCamera = new GameObject(ObjectNames.BackCamera);
        var back = backCamera.AddComponent<Camera>();
        back.FieldOfView = 40f;
        back.FarClip = 400f;
        backCamera.SetActive(false);

        var cameras = new GameObject(ObjectNames.CameraManager);
        var manager = cameras.AddComponent<CameraManager>();
        manager._cameraMain = mainCamera;
        manager._cameraBack = backCamera;
        manager._camerasMain = new[] { main };
        var switcher = cameras.AddComponent<SwitchCamera>();
        switcher._cameraFront = mainCamera;
        switcher._cameraBack = backCamera;
        switcher._matGK1 = keeper.SkinMaterial;
        switcher._matGK2 = keeper.NumberBackMaterial;
        switcher._matGK3 = keeper.KitMaterial;
        switcher._matNetGoal = goal.NetMaterial;
        return new CameraParts(main, back, manager, switcher);
    }
}
