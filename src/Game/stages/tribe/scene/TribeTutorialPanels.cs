/*
 * Gives the tribe stage six tutorial panels, each made of a title, a text, a button label and a
 * method that draws its picture. Register hands these to TutorialPanels, and a drawing method
 * later receives the box it must fill. The drawing methods lay out fixed scenes through Row, Tile
 * and Sprite, which place their images through At. Nothing here reads the live board or keeps
 * state, so the pictures do not follow the game.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>Stage 5's tutorial panels 500 to 505, each with a little picture of the board.</summary>
public static class TribeTutorialPanels
{
    /// <summary>
    /// Passes the drawing methods as delegates without calling them, so this method itself loads no
    /// art. Three of the panels share Towers.
    /// </summary>
    public static void Register()
    {
        TutorialPanels.RegisterLazy(500, "The Tribe's Camp",
            "Your tribe has settled in a clearing. Raiders will come from the four corners and run for the chief's hut.<br><br>Tap a grass tile to build a tower there. Towers may narrow their way, but never close it.",
            "Let's build!", Camp);
        TutorialPanels.RegisterLazy(501, "A Good Start",
            "The faint towers show a strong first layout. Tap one to build it for real.<br><br>When you are ready, tap <b>Next Wave</b> at the bottom.",
            "Got it!", Towers);
        TutorialPanels.RegisterLazy(502, "Out of Money",
            "Every raider your towers stop pays money.<br><br>Start the next wave to earn more!",
            "Got it!", Coins);
        TutorialPanels.RegisterLazy(503, "Wave Cleared!",
            "Raiders that reach the hut cost people, and every few waves the tribe grows by one.<br><br>Tap a tower to upgrade or sell it. A free person carries each upgrade to its tower.",
            "Got it!", Towers);
        TutorialPanels.RegisterLazy(504, "Try Again",
            "The camp has fallen, but the tribe remembers: your towers are shown where they stood.<br><br>Tap them to build them again.",
            "Let's go!", Towers);
        TutorialPanels.RegisterLazy(505, "Wood and Ore",
            "Stronger towers need wood and ore. Build a Lumber camp beside a forest and a Quarry beside ore. Farms beside water make the tribe grow faster.<br><br>Tap the hut to recruit more people.",
            "Got it!", Resources);
    }

    /// <summary>
    /// Both anchor values are 0.5, so x and y count from the middle of the box: a negative x lies
    /// left of centre.
    /// </summary>
    static RectTransform At(RectTransform box, string name, float x, float y, float w, float h) =>
        MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));

    /// <summary>
    /// A tile is 54 wide on a 60 step, which leaves a gap of 6 between neighbours.
    /// </summary>
    static void Tile(RectTransform box, string name, float x, float y, Color color) =>
        MetaUi.Image(At(box, name, x, y, 54f, 54f), VectorShape.RoundedRect(6f, color, 2f, new Color(0f, 0f, 0f, 0.25f)));

    static void Sprite(RectTransform box, string name, float x, float y, float size, string path, Color? tint = null)
    {
        var img = At(box, name, x, y, size, size).gameObject.AddComponent<Image>();
        img.sprite = TribeArt.Get(path);
        // The picture is only decoration and must not catch taps.
        img.raycastTarget = false;
        // Without a tint the image keeps the colour it started with.
        if (tint != null) img.color = tint.Value;
    }

    /// <summary>
    /// Calls the cell method for nine columns, passing x and the index: column 0 is at -240, column
    /// 4 at 0 and column 8 at 240.
    /// </summary>
    static void Row(RectTransform box, Action<RectTransform, float, int> cell)
    {
        for (int i = 0; i < 9; i++) cell(box, -240f + i * 60f, i);
    }

    static void Camp(RectTransform box)
    {
        // Two rows at 30 and -30 keep the same step of 60 downwards as across.
        Row(box, (b, x, i) => { Tile(b, "Tile " + i, x, 30f, Colors.greenGrass); Tile(b, "Lower " + i, x, -30f, Colors.greenGrass); });
        Sprite(box, "Spawn", -240f, 30f, 54f, TribeArt.spawnPath, StageFiveManager.spawnPointColors[0]);
        // At height 0 and size 100 the hut straddles both rows at the right end.
        Sprite(box, "Hut", 240f, 0f, 100f, TribeArt.hutPath);
        Sprite(box, "Raider 1", -150f, 30f, 48f, TribeArt.CreepPath(TdCreepType.Normal), new Color(0.78f, 0.33f, 0.24f, 1f));
        Sprite(box, "Raider 2", -60f, -30f, 48f, TribeArt.CreepPath(TdCreepType.Normal), new Color(0.78f, 0.33f, 0.24f, 1f));
        Sprite(box, "Tower", 60f, 30f, 60f, TribeArt.iconFolder + TdTowerType.Cheap);
    }

    /// <summary>
    /// Drawn for panels 501, 503 and 504, so a change here shows in all three.
    /// </summary>
    static void Towers(RectTransform box)
    {
        Row(box, (b, x, i) => Tile(b, "Tile " + i, x, 0f, Colors.greenGrass));
        // The enum member's name becomes the end of the art path, so renaming a tower type also
        // changes which picture is asked for.
        Sprite(box, "Tower 1", -120f, 0f, 70f, TribeArt.iconFolder + TdTowerType.Cheap);
        // Half transparent, to match the faint towers that the text of panel 501 describes.
        Sprite(box, "Ghost", 0f, 0f, 70f, TribeArt.iconFolder + TdTowerType.Cheap, Colors.transparentWhite50);
        Sprite(box, "Tower 2", 120f, 0f, 70f, TribeArt.iconFolder + TdTowerType.Fast);
        Sprite(box, "Worker", 200f, -10f, 44f, TribeArt.CreepPath(TdCreepType.Friendly), new Color(0.95f, 0.84f, 0.65f, 1f));
    }

    static void Coins(RectTransform box)
    {
        // Even coins sit at -10 and odd ones at 10, which makes a zigzag.
        for (int i = 0; i < 5; i++)
            MetaUi.Image(At(box, "Coin " + i, -120f + i * 60f, (i % 2) * 20f - 10f, 56f, 56f),
                VectorShape.Ellipse(Colors.golden, 4f, new Color(0.7f, 0.5f, 0.1f, 1f)));
    }

    /// <summary>
    /// Sets each resource just left of the building that needs it: forest and Lumber, ore and
    /// Quarry, water and Farm.
    /// </summary>
    static void Resources(RectTransform box)
    {
        Sprite(box, "Forest", -200f, 0f, 90f, TribeArt.forestPath);
        Sprite(box, "Lumber", -110f, 0f, 80f, TribeArt.iconFolder + TdTowerType.Lumber);
        Sprite(box, "Ore", 0f, 0f, 90f, TribeArt.orePath);
        Sprite(box, "Quarry", 90f, 0f, 80f, TribeArt.iconFolder + TdTowerType.Quarry);
        Sprite(box, "Water", 180f, 0f, 80f, TribeArt.waterPath);
        Sprite(box, "Farm", 250f, 0f, 70f, TribeArt.iconFolder + TdTowerType.Farm);
    }
}
