using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.PrizeCars;
using Partsy.SceneBuilders;

namespace Partsy.Diagnostics;

/// <summary>
/// The car test scene: builds the fixed set of <see cref="CarTestSet"/> and lays it out over <see cref="_area"/>,
/// again whenever the area changes size, so every model and variant can be checked at a glance.
/// </summary>
public sealed class CarTestSceneController : Behaviour
{
    public const float LabelHeight = 34f;

    /// <summary>The area the grid fills (stretched over the canvas below the title).</summary>
    public RectTransform? _area;

    public Color _labelColor = new(0.176f, 0.137f, 0.29f);

    private CarInfo[][] _groups = [];
    private Car[] _cars = [];
    private Text[] _labels = [];
    private Vector2 _laidOut;
    private int _perGroup;

    /// <summary>The cars in the order of the set, once built.</summary>
    public IReadOnlyList<Car> Cars => _cars;

    public CarInfo[][] Groups => _groups;

    /// <summary>The grid of the last layout.</summary>
    public CarTestGrid Grid { get; private set; }

    public bool Loaded { get; private set; }

    protected override void Start()
    {
        var data = GameController.Data.CarData;
        _groups = CarTestSet.Build(data);
        _perGroup = _groups.Length == 0 ? 1 : _groups.Max(static g => g.Length);
        StartCoroutine(data.LoadCars([.. _groups.SelectMany(static g => g)], null, Built));
    }

    private void Built(Car[] cars)
    {
        _cars = cars;
        _labels = new Text[_groups.Length];
        for (int g = 0; g < _groups.Length; g++)
        {
            var node = UiKit.Node("Label_" + _groups[g][0].Id, _area!, new Vector2(0, 1), Vector2.Zero);
            _labels[g] = UiKit.Label(node, _groups[g][0].Id.ToString(), 26, _labelColor);
        }
        foreach (var car in cars)
        {
            var rt = (RectTransform)car.Transform;
            rt.SetParent(_area!, false);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        }
        Layout();
        Loaded = true;
    }

    protected override void Update()
    {
        if (Loaded && _area is not null && _area.Size != _laidOut)
        {
            Layout();
        }
    }

    private void Layout()
    {
        if (_area is null)
        {
            return;
        }
        _laidOut = _area.Size;
        var largest = Vector2.Zero;
        foreach (var car in _cars)
        {
            largest = Vector2.Max(largest, ((RectTransform)car.Transform).SizeDelta);
        }
        Grid = CarTestGrid.Fit(_groups.Length, _perGroup, _laidOut, largest, LabelHeight);
        int i = 0;
        for (int g = 0; g < _groups.Length; g++)
        {
            for (int k = 0; k < _groups[g].Length; k++, i++)
            {
                var at = Grid.Ground(g, k, _perGroup, LabelHeight);
                var rt = (RectTransform)_cars[i].Transform;
                rt.AnchoredPosition = new Vector2(at.X, -at.Y);
                rt.LocalScale = new Vector3(Grid.Scale, Grid.Scale, 1);
            }
            var label = (RectTransform)_labels[g].Transform;
            var centre = Grid.Label(g, _perGroup, LabelHeight);
            label.SizeDelta = new Vector2(Grid.Cell.X * _perGroup, LabelHeight);
            label.AnchoredPosition = new Vector2(centre.X, -centre.Y);
        }
    }
}
