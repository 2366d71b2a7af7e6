using System.Globalization;

namespace Partsy.PrizeCars;

/// <summary>
/// One prize car: the model and the variant of each part. A variant is an index into the sprites of the part's
/// folder, −1 when the model has none. The field order is the order of the saved form.
/// </summary>
public readonly record struct CarInfo
{
    public readonly Cars Id;
    public readonly int backwheel;
    public readonly int headwheel;
    public readonly int door;
    public readonly int hood;
    public readonly int body;

    public CarInfo(Cars id, int headwheel, int backwheel, int door, int hood, int body)
    {
        Id = id;
        this.headwheel = headwheel;
        this.backwheel = backwheel;
        this.door = door;
        this.hood = hood;
        this.body = body;
    }

    public override string ToString()
        => string.Format(CultureInfo.InvariantCulture, "id-{0}; backwheel-{1}; headwheel-{2}; door-{3}; hood-{4}; body-{5}",
            Id, backwheel, headwheel, door, hood, body);
}
