using System.Numerics;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Platform;
using Kestrel.Platform.Input;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Content.Gallery;

/// <summary>
/// Shows the dogs without the flow, for content authors: one dog at a time in front of the box
/// (moving on by itself until the user takes over), or all of them lined up. The shown dog is a
/// real world dog: tap it to see its reactions, switch it to pose mode for its poses.
/// Keys: N next, B back, L line-up, M mode, T touch the dog.
/// </summary>
public sealed class DogGallery : Component
{
    public Node[] dogTemplates = [];
    public DogBreed[] breeds = [];
    public Node? stage;
    public Vector3 showPosition = new(0f, 0f, 0.8f);
    public Vector3 lineupCentre = new(-0.35f, 0f, 1.75f);
    public float autoAdvanceSeconds = 6f;
    public int startIndex = DogBreeds.All.Count - 1;
    public Text? title;
    public Text? subtitle;
    public Text? modeLabel;
    public DogModeSwitcher? modeSwitcher;

    [RuntimeState] public int current = -1;
    [RuntimeState] public bool lineup;
    [RuntimeState] public readonly List<DogController> shown = [];
    [RuntimeState] private float _sinceShown;
    [RuntimeState] private bool _userTookOver;
    [RuntimeState] private DogMode _mode = DogMode.interact;

    public DogController? CurrentDog => !lineup && shown.Count > 0 ? shown[0] : null;

    protected override void Start() => Show(Math.Clamp(startIndex, 0, dogTemplates.Length - 1));

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.N)) Next();
        else if (Input.GetKeyDown(KeyCode.B)) Previous();
        else if (Input.GetKeyDown(KeyCode.L)) ToggleLineup();
        else if (Input.GetKeyDown(KeyCode.M)) SwitchMode();
        else if (Input.GetKeyDown(KeyCode.T)) TouchDog();

        if (lineup || _userTookOver || autoAdvanceSeconds <= 0f) return;
        _sinceShown += Clock.DeltaTime;
        if (_sinceShown >= autoAdvanceSeconds) Show((current + 1) % dogTemplates.Length);
    }

    public void Next()
    {
        _userTookOver = true;
        Show(((lineup ? current : current + 1) % dogTemplates.Length + dogTemplates.Length) % dogTemplates.Length);
    }

    public void Previous()
    {
        _userTookOver = true;
        Show(((current - 1) % dogTemplates.Length + dogTemplates.Length) % dogTemplates.Length);
    }

    public void ToggleLineup()
    {
        _userTookOver = true;
        if (lineup) Show(current);
        else ShowLineup();
    }

    /// <summary>Switches the shown dog between interact and pose mode, through its own mode change (and teleport, after a touch).</summary>
    public void SwitchMode()
    {
        _userTookOver = true;
        var dog = CurrentDog;
        if (dog is null) return;
        _mode = _mode == DogMode.interact ? DogMode.pose : DogMode.interact;
        dog.ChangeMode(_mode);
        modeSwitcher?.SwitchToMode(_mode, true);
        if (modeLabel is not null) modeLabel.text = _mode == DogMode.pose ? "Pose mode" : "Play mode";
        Log.Info($"DogGallery: {dog.Node.Name} asked for {_mode} mode");
    }

    /// <summary>Touches the shown dog, as a tap on it does.</summary>
    public void TouchDog()
    {
        _userTookOver = true;
        CurrentDog?.OnDogTapped();
    }

    /// <summary>Shows dog <paramref name="index"/> alone, facing the phone.</summary>
    public void Show(int index)
    {
        Clear();
        lineup = false;
        current = index;
        _sinceShown = 0f;
        _mode = DogMode.interact;
        modeSwitcher?.SwitchToMode(DogMode.interact, false);
        if (modeLabel is not null) modeLabel.text = "Play mode";
        var b = breeds[index];
        var dog = Spawn(index, showPosition);
        dog?.InitDog(() =>
        {
            _userTookOver = true;
            Log.Info($"DogGallery: {b.dogName} was touched");
        });
        // Three-quarter view: the face and the proportions both show.
        dog?.Node.Rotate(new Vector3(0f, 35f, 0f), worldSpace: true);
        SetTitle(b.dogName, $"{b.breedName}  ·  {index + 1} of {dogTemplates.Length}");
        Log.Info($"DogGallery: showing {b.dogName} ({b.breedName}), {index + 1} of {dogTemplates.Length}");
    }

    /// <summary>All the dogs in three rows, smallest in front, each turned towards the phone.</summary>
    public void ShowLineup()
    {
        Clear();
        lineup = true;
        _mode = DogMode.interact;
        modeSwitcher?.SwitchToMode(DogMode.interact, false);
        var order = Enumerable.Range(0, breeds.Length).OrderBy(i => breeds[i].shoulderHeight).ToArray();
        int[] rows = [5, 4, 4];
        float[] depth = [0f, 0.75f, 1.5f];
        float[] spacing = [0.42f, 0.52f, 0.58f];
        int k = 0;
        for (int r = 0; r < rows.Length && k < order.Length; r++)
            for (int i = 0; i < rows[r] && k < order.Length; i++, k++)
            {
                float x = (i - (rows[r] - 1) * 0.5f) * spacing[r];
                var dog = Spawn(order[k], lineupCentre + new Vector3(x, 0f, depth[r]));
                dog?.InitDog(null);
                dog?.Node.Rotate(new Vector3(0f, 40f, 0f), worldSpace: true);
            }
        SetTitle("All the dogs", $"{breeds.Length} breeds");
        Log.Info($"DogGallery: lineup of {breeds.Length} dogs");
    }

    private DogController? Spawn(int index, Vector3 position)
    {
        var node = Node.Instantiate(dogTemplates[index], stage ?? Node);
        node.Name = breeds[index].dogName;
        node.Position = position;
        var dog = node.GetComponent<DogController>();
        if (dog is not null) shown.Add(dog);
        return dog;
    }

    private void Clear()
    {
        foreach (var d in shown) if (d.Alive()) Destroy(d.Node);
        shown.Clear();
    }

    private void SetTitle(string heading, string line)
    {
        if (title is not null) title.text = heading;
        if (subtitle is not null) subtitle.text = line;
    }
}
