/*
 * Runs a disc of prizes on which the prize is drawn when the button is pressed, before anything
 * turns. Create lays out the panel and one template, and Build later copies that template for each
 * piece in the player's record. RollBtn picks the prize and fixes the start and end angles, Update
 * eases the disc between them, and GetReward pays and saves when the time runs out. A piece's id
 * sets its angle, its place in pieceList and, plus one, its child index, so ids must run from 0 in
 * list order.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>
/// The prize wheel after a won Survival match: a spin picks a piece not won before, turns the
/// wheel for 5 s until it stops under the pointer, pays it and marks it won for good.
/// </summary>
public sealed class LuckyWheel : Behaviour
{
    /// <summary>How long a spin turns before it pays.</summary>
    public const float SpinSeconds = 5f;

    /// <summary>
    /// Child 0 of Content, which is why the pieces start at child 1. Its parts are looked up by the
    /// names "Text (TMP)", "Icon" and "Earned", so those must stay in step with Create.
    /// </summary>
    public Transform? Template;

    /// <summary>The turning wheel; the piece with id k is its child k + 1.</summary>
    public Transform? Content;

    public Button? SpinBtn;

    public Text? Notice;

    public int idReward;

    public List<LuckPiece> pieceList = new();

    public float timeRoll = SpinSeconds;

    /// <summary>
    /// True from an accepted press until the payout: it blocks a second press and lets Update turn
    /// the disc.
    /// </summary>
    public bool CanGetReward;

    public Transform? ItemReward;

    private float startAngle;

    private float targetAngle;

    private bool built;

    // One spin each time the wheel is shown.
    private bool spun;

    public static LuckyWheel Create(Transform parent)
    {
        Image panel = UiFactory.CreatePanel(parent, "UILuckyWheel", UiPalette.Card);
        panel.RectTransform.Stretch(40, 40, 40, 40);
        Text heading = UiFactory.CreateText(panel.Transform, "Title", "Lucky Wheel", 60f, UiPalette.Text);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1200f, 76f));
        Image disc = UiFactory.CreateImage(panel.Transform, "Content", UiSprites.Knob, UiPalette.Row);
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-260f, -40f), new Vector2(720f, 720f));
        RectTransform template = UiFactory.CreateElement(disc.Transform, "Template");
        template.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // Labels read along the radius, so twelve fit round the rim.
        Text label = UiFactory.CreateText(template.Transform, "Text (TMP)", "", 30f, UiPalette.Text);
        // Turned by 90 degrees, the 200 wide label covers radii 95 to 295, and the icon centred at
        // 325 begins at 299, so they don't overlap.
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 195f), new Vector2(200f, 56f));
        label.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        label.BestFit = true;
        label.MinSize = 14f;
        label.MaxSize = 30f;
        Image icon = UiFactory.CreateImage(template.Transform, "Icon", null, Color.White);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 325f), new Vector2(52f, 52f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        Text earned = UiFactory.CreateText(template.Transform, "Earned", "Won", 30f, UiPalette.MutedText);
        earned.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 215f), new Vector2(230f, 56f));
        earned.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Text pointer = UiFactory.CreateText(panel.Transform, "Pointer", "V", 60f, UiPalette.WarningText);
        pointer.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-260f, 350f), new Vector2(80f, 70f));
        LuckyWheel wheel = panel.GameObject.AddComponent<LuckyWheel>();
        wheel.Template = template.Transform;
        wheel.Content = disc.Transform;
        wheel.SpinBtn = UiFactory.CreateButton(panel.Transform, "RollBtn", "Spin", new Vector2(420f, 120f), wheel.RollBtn, UiPalette.Success);
        wheel.SpinBtn.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520f, 0f), new Vector2(420f, 120f));
        Text notice = UiFactory.CreateText(panel.Transform, "Notice", "", 34f, UiPalette.WarningText);
        notice.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520f, -160f), new Vector2(620f, 160f));
        notice.Wrap = true;
        wheel.Notice = notice;
        return wheel;
    }

    [NotCopied]
    private ZelkGameManager? game;

    [NotCopied]
    private GameAssetSprites? sprites;

    // Found when the wheel is first shown, after the scene has been built.
    protected override void Start()
    {
        game = Needed.Manager(this, ZelkGameManager.Instance, "Gold and Diamond prizes are not paid");
        sprites = Needed.Manager(this, GameAssetSprites.Instance, "the prizes show no pictures");
        Build();
    }

    protected override void OnEnable()
    {
        spun = false;
        // Before the first Build there are no pieces, and Build refreshes the button itself. A
        // spin still under way keeps CanGetReward set, so the button stays off.
        if (built)
        {
            RefreshSpin();
        }
    }

    public void Build()
    {
        // A second call would add every piece again. If a part is missing, built stays false, so a
        // later call can still do the work.
        if (built || Content is null || Template is null)
        {
            return;
        }

        built = true;
        pieceList = EconomyView.Record.LuckPieces;
        // Integer division gives whole degrees: 12 pieces get 30 each. The check avoids dividing
        // by zero on an empty list.
        int angle = pieceList.Count == 0 ? 0 : 360 / pieceList.Count;
        foreach (LuckPiece piece in pieceList)
        {
            CreatePiece(angle, piece);
        }

        KeepLabelsUpright();
        RefreshSpin();
    }

    private void CreatePiece(int angle, LuckPiece piece)
    {
        Transform copy = EconomyView.Copy(Template!, Content!);
        // Negative Z turns clockwise: with 30 degree steps, id 3 sits at -90, on the right of the
        // disc.
        copy.LocalEulerAngles = new Vector3(0f, 0f, -(angle * piece.id));
        copy.GameObject.Name = piece.id.ToString();
        EconomyView.Child<Text>(copy, "Text (TMP)").Value = Label(piece);
        Image icon = EconomyView.Child<Image>(copy, "Icon");
        icon.Sprite = sprites?.GetIconLuckyWheel(piece.eLuckyPiece, piece.eChest);
        // Must follow the sprite, since ShowEarned hides an icon that has none.
        ShowEarned(copy, piece.IsEarn);
    }

    /// <summary>What a piece shows: its label, with the currency named.</summary>
    public static string Label(LuckPiece piece) => piece.eLuckyPiece switch
    {
        ELuckyPiece.Gold => piece.des.Trim() + " Gold",
        ELuckyPiece.Diamond => piece.des.Trim() + " Diamonds",
        _ => piece.des,
    };

    private static void ShowEarned(Transform piece, bool earned)
    {
        EconomyView.Child(piece, "Earned").GameObject.SetActive(earned);
        EconomyView.Child(piece, "Text (TMP)").GameObject.SetActive(!earned);
        Image icon = EconomyView.Child<Image>(piece, "Icon");
        icon.GameObject.SetActive(!earned && icon.Sprite is not null);
    }

    /// <summary>The ids a spin can draw: the unearned pieces, in list order.</summary>
    public static List<int> Candidates(IEnumerable<LuckPiece> pieces) => pieces.Where(p => !p.IsEarn).Select(p => p.id).ToList();

    /// <summary>
    /// Picks from the candidates with a draw in [0, count − 1): the last one comes out only when
    /// it is the only one left.
    /// </summary>
    public static int Pick(List<int> candidates, GameRandom random) =>
        candidates[random.IntMinInclusiveMaxExclusive(0, candidates.Count - 1)];

    /// <summary>Starts a spin towards an unwon piece; once every piece is won the wheel says so.</summary>
    public void RollBtn()
    {
        if (CanGetReward || spun || Content is null)
        {
            return;
        }

        List<int> candidates = Candidates(EconomyView.Record.LuckPieces);
        // Pick indexes the list, so an empty one has to leave here; RefreshSpin turns the button
        // off and gives the reason.
        if (candidates.Count == 0)
        {
            RefreshSpin();
            return;
        }

        CanGetReward = true;
        spun = true;
        timeRoll = SpinSeconds;
        idReward = Pick(candidates, Runtime.Random);
        ItemReward = Content.GetChild(idReward + 1);
        startAngle = Content.LocalEulerAngles.Z;
        // Disc and piece angles then add up to 3600, ten whole turns, which leaves the piece
        // upright at the top under the pointer. For a piece at -90 the disc goes to 3690.
        targetAngle = 3600f - ItemReward.LocalEulerAngles.Z;
        SpinBtn!.Interactable = false;
        EconomyView.Say(Notice, "");
    }

    protected override void Update()
    {
        if (!CanGetReward || Content is null)
        {
            return;
        }

        timeRoll -= Runtime.Time.DeltaTime;
        // Clamped so that a long last frame can't carry the disc past its target.
        float t = Math.Clamp(1f - (timeRoll / SpinSeconds), 0f, 1f);
        // Cubic ease-out: at t = 0.5 eased is 1 - 0.125 = 0.875, so the disc starts fast and slows
        // into its stop.
        float eased = 1f - ((1f - t) * (1f - t) * (1f - t));
        Content.LocalEulerAngles = new Vector3(0f, 0f, startAngle + ((targetAngle - startAngle) * eased));
        KeepLabelsUpright();
        if (timeRoll < 0f)
        {
            // Cleared first because GetReward calls RefreshSpin, which reads it, and so that the
            // next frame doesn't pay again.
            CanGetReward = false;
            GetReward();
        }
    }

    // Labels run along the radius; those on the left half are turned round so none reads upside down.
    private void KeepLabelsUpright()
    {
        if (Content is null)
        {
            return;
        }

        float disc = Content.LocalEulerAngles.Z;
        for (int i = 0; i < Content.ChildCount; i++)
        {
            Transform piece = Content.GetChild(i);
            // The remainder keeps its sign, so 360 is added to make the angle positive. With the
            // disc at 0, a piece at -210 gives -120, then 240, and its label is turned to 270.
            float onScreen = (((disc + piece.LocalEulerAngles.Z + 90f) % 360f) + 360f) % 360f;
            // The half degree of slack keeps labels at the very top (90) or bottom (270) from
            // flipping on rounding error, the winner's among them.
            float turn = onScreen is > 90.5f and < 269.5f ? 270f : 90f;
            foreach (string label in (ReadOnlySpan<string>)["Text (TMP)", "Earned"])
            {
                if (piece.FindChild(label) is { } text)
                {
                    text.LocalEulerAngles = new Vector3(0f, 0f, turn);
                }
            }
        }
    }

    /// <summary>Pays the picked piece, marks it won and saves.</summary>
    public void GetReward()
    {
        if (ItemReward is not null)
        {
            ShowEarned(ItemReward, true);
        }

        LuckPiece piece = pieceList[idReward];
        // Candidates reads the record, not pieceList, so both must hold the same piece objects for
        // this mark to count.
        piece.IsEarn = true;
        ZelkGameManager? manager = game;
        PlayerData record = EconomyView.Record;
        switch (piece.eLuckyPiece)
        {
            case ELuckyPiece.Gold:
                manager?.UpdateGold(piece.value);
                break;
            case ELuckyPiece.Diamond:
                manager?.UpdateDiamond(piece.value);
                break;
            case ELuckyPiece.Chesh:
                Runtime.FindObjectOfType<IChestOpener>()?.OpenChest(piece.eChest, 1);
                break;
            case ELuckyPiece.Damage:
                // The stat prizes are assigned as fixed numbers, not added up, and piece.value
                // plays no part in them.
                record.IndexPlayerSurvivalBonus.dmg = 20;
                break;
            case ELuckyPiece.HP:
                record.IndexPlayerSurvivalBonus.hp = 100;
                break;
            case ELuckyPiece.MoveSpeed:
                record.IndexPlayerSurvivalBonus.moveSpeed = 10;
                break;
        }

        EconomyView.Save();
        RefreshSpin();
        // Said after RefreshSpin, whose notice for a fully won wheel would otherwise replace the
        // message for the last prize.
        EconomyView.Say(Notice, "You won " + Label(piece).Trim() + "!");
    }

    private void RefreshSpin()
    {
        bool any = Candidates(EconomyView.Record.LuckPieces).Count > 0;
        if (SpinBtn is not null)
        {
            // After the payout spun still holds the button off, until OnEnable clears it.
            SpinBtn.Interactable = any && !CanGetReward && !spun;
        }

        if (!any)
        {
            EconomyView.Say(Notice, "Every prize on the wheel is won.");
        }
    }
}
