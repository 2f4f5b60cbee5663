/*
 * Gives the shell what it needs to run stage 2: its manager, assets, scene, data model and opening
 * panels. AfterLoad repairs the loaded atom saturations before they are used as a table by element
 * number. AddTutorialListeners ties the element needed signal to ShowScarceElement, which opens a
 * panel and fills in the element's name and picture.
 */
using SevenAges.Engine;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Molecules;

/// <summary>Stage 2, the molecule snake, as the shell sees it.</summary>
public sealed class MoleculesStage : StageDescription
{
    public override int number => 2;

    public override IStageManager AddManager(GameObject holder) => holder.AddComponent<StageTwoManager>();

    public override void RegisterAssets() => MoleculesSceneBuilder.RegisterAssets();

    public override void BuildScene(GameScene scene, IStageManager manager) => MoleculesSceneBuilder.Build(scene, (StageTwoManager)manager);

    public override object NewModel() => new StageTwoDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage2Data;

    /// <summary>Elements 1 to 6 are always plentiful, whatever the save says.</summary>
    public const int alwaysSaturatedUpTo = 6;

    public override void AfterLoad(GameDataModel gameData)
    {
        var model = gameData.stage2Data;
        // A fresh model sets the expected length, so a shorter saved array grows to match it and a
        // longer one is left as it is.
        int length = new StageTwoDataModel().atomSaturation.Length;
        if (model.atomSaturation == null) model.atomSaturation = new ushort[length];
        else if (model.atomSaturation.Length < length)
        {
            var a = model.atomSaturation;
            Array.Resize(ref a, length);
            // Array.Resize puts a new array in the local variable, with the old entries kept and
            // the added ones zero, so the model must be given it.
            model.atomSaturation = a;
        }
        var saturation = model.atomSaturation;
        // Runs after the array has its full length, so the plentiful elements are set even when
        // the save held none.
        for (int i = 1; i <= alwaysSaturatedUpTo && i < saturation.Length; i++) saturation[i] = 100;
    }

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (200, 0.1f),
        [1] = (201, 0f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;

    public const int scarceElementPanel = 202;
    public const string scarceElementText = "There isn't much {0} in the universe yet.<br><br>Go back to Stage 1 to make more!";

    public override Action? AddTutorialListeners(TutorialSystem tutorials, InjectionBinder binder)
    {
        var needed = binder.GetInstance<StageTwoElementNeededSignal>();
        if (needed == null) return null;
        // Kept in a variable so that the returned action removes the very delegate that was added;
        // the caller must run it to end the listening.
        Action<int> onNeeded = element => ShowScarceElement(tutorials, element);
        needed.AddListener(onNeeded);
        return () => needed.RemoveListener(onNeeded);
    }

    /// <summary>Panel 202 names the element that stage 2 lacks; never queued, so it is lost while another panel or the menu is open.</summary>
    public static void ShowScarceElement(TutorialSystem tutorials, int element)
    {
        // Checked before the panel opens, so an element without a name never shows the unfilled
        // text.
        if (!AtomRenderer.elementNames.TryGetValue(element, out var name))
        {
            Log.Error("No element to name for the scarce element panel: " + element.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // The panel has to be open first, because the text and picture are looked up in the active
        // tutorial.
        if (!tutorials.ShowTutorial(scarceElementPanel, 0f, true) || tutorials.activeTutorial == null) return;
        var text = tutorials.activeTutorial.GetComponentInChildren<SevenAges.Engine.Ui.UIText>(true);
        if (text != null) text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, scarceElementText, name);
        // The picture shows the element the text names.
        tutorials.activeTutorial.GetComponentInChildren<TutorialAtom>(true)?.Show(element);
    }
}
