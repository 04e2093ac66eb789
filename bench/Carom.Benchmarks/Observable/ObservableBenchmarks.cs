using System;
using BenchmarkDotNet.Attributes;
using Carom.Framework.Observable;

namespace Carom.Benchmarks.Observable;

/// <summary>
/// Steady-state costs of the observable data: a value change reaching a few listeners, list
/// changes with their reports, and ForDictionary iteration. Every allocation column should read
/// zero: notification walks a snapshot array and iteration goes by index.
/// </summary>
[MemoryDiagnoser]
public class ObservableBenchmarks
{
    private readonly ObservableProperty<int> _property = new();
    private readonly ObservableList<int> _list = new(256);
    private readonly ForDictionary<int, int> _dictionary = new(256);
    private Action<int, int> _sumEntry = null!;
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 4; i++)
        {
            _property.AddListenerWithoutCall(v => _sum += v);
        }

        _list.AddListener((kind, item, index) => _sum += index);
        for (int i = 0; i < 256; i++)
        {
            _dictionary.Add(i, i);
        }

        _sumEntry = (k, v) => _sum += v;
    }

    [Benchmark]
    public int PropertySetFourListeners()
    {
        _property.Value++;
        return _sum;
    }

    [Benchmark]
    public int PropertySetEqualValue()
    {
        _property.Value = _property.Value;
        return _sum;
    }

    [Benchmark]
    public int ListAddThenClear()
    {
        for (int i = 0; i < 64; i++)
        {
            _list.Add(i);
        }

        _list.Clear();
        return _sum;
    }

    [Benchmark]
    public int ForDictionaryForeach256()
    {
        _dictionary.Foreach(_sumEntry);
        return _sum;
    }
}
