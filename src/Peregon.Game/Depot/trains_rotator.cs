using Peregon.Engine;
using Peregon.Game.Models;
using Peregon.Game.Publisher;

namespace Peregon.Game.Depot;

/// <summary>
/// The train carousel: the previous and next arrows browse the six models standing in the depot.
/// For the shown model it swings the depot camera to that model's viewpoint, shows its name, speed
/// caption, rating and view-button pictures and the lock of a model not yet unlocked, captions the
/// arrows with the neighbouring ids and publishes the id as <see cref="Control_angar.currentTrain"/>.
/// Every fourth arrow tap asks for an interstitial; a watched rewarded video unlocks a locked model.
/// </summary>
public class trains_rotator : Component
{
    /// <summary>The model ids, by carousel position.</summary>
    public readonly string[] names_simple = TrainCatalogue.Carousel.Select(m => m.Id).ToArray();
    /// <summary>The display names.</summary>
    public readonly string[] names = TrainCatalogue.Carousel.Select(m => m.DisplayName).ToArray();
    /// <summary>The maximum-speed captions.</summary>
    public readonly string[] spds = TrainCatalogue.Carousel.Select(m => m.SpeedCaption).ToArray();
    /// <summary>The depot camera's world position for each model, filled when the scene starts.</summary>
    public Vec3[] camera_pos = new Vec3[6];
    /// <summary>The depot camera's world rotation for each model, filled when the scene starts.</summary>
    public Quat[] camera_rot = new Quat[6];

    public SceneObject? next_btn;
    public SceneObject? prev_btn;
    public SceneObject? selector_btn;
    public SceneObject? lock_image;
    public SceneObject? salon_btn;
    public SceneObject? cab_btn;
    public SceneObject? LockGvBtn;
    public Image? raiting_img;
    public Image? cab_image;
    public Image? indoor_img;
    public Sprite?[] raiting = new Sprite?[6];
    public Sprite?[] cab_button_textures = new Sprite?[6];
    public Sprite?[] indoor_button_textures = new Sprite?[6];
    public Label? max_spd;
    public Label? name_train;
    public Label? next_btn_text;
    public Label? prev_btn_text;
    public Node? main_camera;
    public SoundPlayer? mainAudio;
    public SoundClip? checkSound;

    /// <summary>The shown position, 0 to 5; its starting value comes from the scene.</summary>
    public int current_index;
    private int tempChai = 0;

    /// <summary>The depot camera's viewpoints: world positions and yaws, by position.</summary>
    public static readonly (Vec3 position, float yaw)[] Viewpoints =
        TrainCatalogue.Carousel.Select(m => (m.DepotViewPosition, m.DepotViewYaw)).ToArray();

    /// <summary>Positions 1, 3 and 5 are locked until a video unlocks them; 0, 2 and 4 never are.</summary>
    public static bool CanBeLocked(int position) => position >= 0 && position < 6 && TrainCatalogue.Carousel[position].Lockable;

    /// <summary>The stored key that unlocks a position: "lock" followed by the position.</summary>
    public static string LockKey(int position) => "lock" + position.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Start()
    {
        for (int i = 0; i < 6; i++)
        {
            camera_pos[i] = Viewpoints[i].position;
            camera_rot[i] = Quat.Euler(0, Viewpoints[i].yaw, 0);
        }
        next_btn?.GetComponent<Button>()?.onClick.AddListener(next_button_click);
        prev_btn?.GetComponent<Button>()?.onClick.AddListener(prev_button_click);
        LockGvBtn?.GetComponent<Button>()?.onClick.AddListener(BtGameVideo);
    }

    public override void Update()
    {
        if (main_camera is null) return;
        Vec3 target = camera_pos[current_index];
        if (main_camera.position != target)
        {
            main_camera.position = Vec3.Lerp(main_camera.position, target, 0.1f);
            main_camera.rotation = Nlerp(main_camera.rotation, camera_rot[current_index], 0.1f);
        }
    }

    public void next_button_click()
    {
        PlayCheck();
        current_index++;
        if (current_index == 5) next_btn?.SetActive(false);
        if (current_index != 0) prev_btn?.SetActive(true);
        change_all();
        CountTap();
    }

    public void prev_button_click()
    {
        PlayCheck();
        current_index--;
        if (current_index == 0) prev_btn?.SetActive(false);
        if (current_index != 5) next_btn?.SetActive(true);
        change_all();
        CountTap();
    }

    /// <summary>Refreshes everything for the shown position and publishes its id.</summary>
    public void change_all()
    {
        int p = current_index;
        bool locked = CanBeLocked(p) && Settings.GetInt(LockKey(p), 0) != 1;
        selector_btn?.SetActive(!locked);
        salon_btn?.SetActive(!locked);
        cab_btn?.SetActive(!locked);
        lock_image?.SetActive(locked);

        if (raiting_img is not null) raiting_img.sprite = raiting[p];
        if (cab_image is not null) cab_image.sprite = cab_button_textures[p];
        if (indoor_img is not null) indoor_img.sprite = indoor_button_textures[p];

        if (max_spd is not null) max_spd.Text = spds[p];
        if (name_train is not null) name_train.Text = names[p];
        if (p != 5 && next_btn_text is not null) next_btn_text.Text = names_simple[p + 1];
        if (p != 0 && prev_btn_text is not null) prev_btn_text.Text = names_simple[p - 1];

        Control_angar.currentTrain = names_simple[p];
    }

    /// <summary>The unlock button: a rewarded video whose end unlocks the position shown at this tap.</summary>
    public void BtGameVideo()
    {
        var unlock = new Unlock(this, LockKey(current_index));
        AdManager.instance.ShowVideo(unlock.Run);
    }

    /// <summary>The completion action of an unlock video: the key formed at the tap and the carousel to refresh.</summary>
    private sealed class Unlock
    {
        private readonly trains_rotator carousel;
        private readonly string key;

        public Unlock(trains_rotator carousel, string key) { this.carousel = carousel; this.key = key; }

        public void Run()
        {
            carousel.Settings.SetInt(key, 1);
            carousel.change_all();
        }
    }

    private void PlayCheck()
    {
        if (mainAudio is not null && checkSound is not null) mainAudio.PlayOneShot(checkSound);
    }

    private void CountTap()
    {
        if (tempChai > 2)
        {
            tempChai = 0;
            AdManager.instance.ShowYuanSheng(true);
        }
        else tempChai++;
    }

    /// <summary>The normalised linear interpolation of two rotations, along the shorter arc.</summary>
    private static Quat Nlerp(Quat a, Quat b, float t)
    {
        if (Quat.Dot(a, b) < 0) b = new Quat(-b.x, -b.y, -b.z, -b.w);
        return new Quat(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }
}
