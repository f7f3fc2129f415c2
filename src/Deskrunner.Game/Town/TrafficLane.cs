namespace Deskrunner.Game.Town;

/// <summary>
/// The cars in one loop's lane, in order along it, numbered as the spawner numbers its cars: its own cars, and the
/// cars of other loops that drive a stretch of it or are about to merge into one, each where it would stand on this
/// loop. The order of a frame starts from the order of the frame before, so that sorting it costs a comparison a car
/// while nobody overtakes, as nobody does.
/// </summary>
internal sealed class TrafficLane
{
    private readonly float _length;
    private int[] _order = Array.Empty<int>();
    private int _count;
    private float[] _at = Array.Empty<float>();
    private bool[] _here = Array.Empty<bool>();
    private bool[] _listed = Array.Empty<bool>();
    private int[] _slot = Array.Empty<int>();

    public TrafficLane(float length) => _length = length;

    /// <summary>Empties the lane for a frame of <paramref name="cars"/> cars.</summary>
    public void Begin(int cars)
    {
        if (_here.Length < cars)
        {
            Array.Resize(ref _order, cars);
            Array.Resize(ref _at, cars);
            Array.Resize(ref _here, cars);
            Array.Resize(ref _listed, cars);
            Array.Resize(ref _slot, cars);
        }
        Array.Clear(_here);
    }

    /// <summary>Car <paramref name="car"/> stands <paramref name="at"/> metres along the loop this frame.</summary>
    public void Add(int car, float at)
    {
        if (_here[car]) return;
        _here[car] = true;
        _at[car] = at;
    }

    /// <summary>Puts the cars added since <see cref="Begin"/> in order, the rearmost first.</summary>
    public void Sort()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var car = _order[i];
            if (_here[car]) _order[kept++] = car;
            else _listed[car] = false;
        }
        _count = kept;
        for (var car = 0; car < _here.Length; car++)
        {
            if (!_here[car] || _listed[car]) continue;
            _listed[car] = true;
            _order[_count++] = car;
        }
        for (var i = 1; i < _count; i++)
        {
            var car = _order[i];
            var j = i - 1;
            for (; j >= 0 && Behind(car, _order[j]); j--) _order[j + 1] = _order[j];
            _order[j + 1] = car;
        }
        for (var i = 0; i < _count; i++) _slot[_order[i]] = i;
    }

    // Of two cars on one spot the one built later counts as behind, so that one of them always drives on.
    private bool Behind(int car, int other) => _at[car] < _at[other] || (_at[car] == _at[other] && car > other);

    /// <summary>
    /// The car next ahead of <paramref name="car"/>, which must be in the lane, round the loop's end if need be, and
    /// the metres along the loop from one to the other; -1 when it is alone.
    /// </summary>
    public int Ahead(int car, out float gap)
    {
        gap = float.PositiveInfinity;
        if (_count < 2) return -1;
        var next = _slot[car] + 1;
        if (next == _count) next = 0;
        var ahead = _order[next];
        gap = _at[ahead] - _at[car];
        if (next == 0) gap += _length;
        return ahead;
    }
}
