using StuntDrive.Engine;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Level;

/// <summary>
/// One layout of a level scene: its start marker, mission kind and time limit, story camera, cameras and the
/// computer-driven cars that drive it. Every layout is inactive until the level manager activates the one to play;
/// the data here is read from inactive layouts too (the timer and the story camera always look at the level set).
/// </summary>
public class Level : Component
{
    /// <summary>Cars that drive the layout on their own.</summary>
    public ISmartCar[] smartCarList = Array.Empty<ISmartCar>();

    /// <summary>The start marker: the car starts 1 unit above it, and it is the first reset point.</summary>
    public SceneObject? LastKnownPosition;

    public SceneObject[] CamerasList = Array.Empty<SceneObject>();

    /// <summary>Run times of the layout's cars, ascending (<see cref="setTimesList"/>).</summary>
    public List<float> timesList = new();

    public bool isTimedMission;
    public bool isSurvivalMission;

    /// <summary>Time limit, seconds.</summary>
    public float time;

    /// <summary>Intro camera the countdown shows, inactive; may be absent.</summary>
    public SceneObject? storyCamera;

    /// <summary>Next car of <see cref="smartCarList"/> to enable.</summary>
    public int index;

    protected override void OnEnabled()
    {
        // Normal play: the record's CurrentMode is 1, and the layout's own cars stand down.
        if (PlayerDataController.Instance is { playerData: { CurrentMode: 1 } })
            foreach (var car in smartCarList)
                car?.SceneObject.SetActive(false);
    }

    /// <summary>Shows camera <paramref name="index"/> (1-based) of the layout, and only it.</summary>
    public void ActiveCamera(int index)
    {
        foreach (var c in CamerasList) c?.SetActive(false);
        int i = index - 1;
        if (i >= 0 && i < CamerasList.Length) CamerasList[i]?.SetActive(true);
    }

    /// <summary>Hides the layout's cameras and lets its cars go one after the other, 1.5 s apart.</summary>
    public void DeActiveCameras()
    {
        foreach (var c in CamerasList) c?.SetActive(false);
        for (int j = 0; j < smartCarList.Length; j++) ScheduleCall(nameof(activeCars), j * 1.5f);
    }

    public void activeCars()
    {
        if (index >= 0 && index < smartCarList.Length && smartCarList[index] is { } car) car.Enabled = true;
        index++;
    }

    public void setTimesList()
    {
        var list = new List<float>(smartCarList.Length);
        foreach (var car in smartCarList)
            if (car != null) list.Add(car.endTime - car.startTime);
        list.Sort();
        timesList = list;
    }
}
