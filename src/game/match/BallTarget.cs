using System.Collections;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>The ball budget of a level: one ball per verdict; the level ends when none is left.</summary>
public class BallTarget : Component
{
    private static readonly EngineSlot<BallTarget?> s_share = new();
    public static BallTarget? share { get => s_share.Value; set => s_share.Value = value; }


    public Transform? _ball;
    public Rigidbody? _ballRigidBody;
    public bool _isShoot;
    public int numTiros;

    /// <summary>The level being played, set by the scene's builder: its budget is counted on creation.</summary>
    public int nivel_actual = ProgressKeys.NivelDefault;
    public Text? numTirosText;

    /// <summary>
    /// The training ground counts its balls down from a million like a level, but a million reads as
    /// a limit: its counter shows this sign instead (set by the scene's builder).
    /// </summary>
    public bool showEndless;

    /// <summary>What an endless budget's counter shows.</summary>
    public const string EndlessSign = "\u221E";
    public GameObject? imagenBloqueo;

    protected override void Awake()
    {
        share = this;
        getBolasEnNivel();
    }

    protected override void Start()
    {
        _ballRigidBody = _ball?.GameObject.GetComponent<Rigidbody>();
        Shoot.EventShoot += event_shoot;
        GoalDetermine.EventFinishShoot += shootFinish;
        ShowBalls();
    }

    protected override void OnDestroy()
    {
        Shoot.EventShoot -= event_shoot;
        GoalDetermine.EventFinishShoot -= shootFinish;
    }

    public void getBolasEnNivel()
    {
        numTiros = SceneManager.ActiveSceneName == SceneNames.GameSceneTraining
            ? LevelRules.TrainingBudget
            : LevelRules.BolasEnNivel(nivel_actual);
    }

    public void event_shoot() => _isShoot = true;

    public void shootFinish(bool isGoal, Area area)
    {
        numTiros--;
        _isShoot = false;
        if (isGoal) AudioManager.instance?.gameAcierto_Gol_Play();
        else AudioManager.instance?.gameFallo_Play();
        if (numTiros == 0) TheEnd();
        ShowBalls();
    }

    private void ShowBalls()
    {
        if (numTirosText != null)
            numTirosText.Value = showEndless ? EndlessSign : numTiros.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void TheEnd()
    {
        imagenBloqueo?.SetActive(true);
        Shoot.share?.gameFinished();
        StartCoroutine(OpenResultsLater());
    }

    private static IEnumerator OpenResultsLater()
    {
        yield return new WaitForSeconds(1f);
        CanvasGameControl.instance?.GameOver_Canvas();
    }
}
