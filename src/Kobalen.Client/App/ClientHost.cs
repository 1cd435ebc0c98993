using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// The client's services for one engine loop, by name: the one place every subsystem finds the services of the
/// others. <see cref="ClientComposition"/> builds it, for the desktop and the tests alike; the static names the
/// scripts and the subsystems use (<c>UIHost.Lua</c>, <c>AssetBundleServices.LaunchFlow</c>, <c>JavaSide.Current</c>,
/// …) are one-line forwards to <see cref="Current"/>.
/// </summary>
/// <remarks>
/// <para>A new service: add one line to <see cref="ClientComposition"/> (<c>host.Register("Owner.Name", …)</c>, or
/// <c>RegisterLazy</c> when building it reads files or other services), and give its owner a forward
/// <c>public static T Name { get => ClientHost.Current.Get&lt;T&gt;("Owner.Name"); set => ClientHost.Current.Replace("Owner.Name", value); }</c>.
/// Registering a name twice throws, asking for a name never registered throws a <see cref="MissingServiceException"/>
/// that names it.</para>
/// <para>A test replaces a service through its forward (<c>UIHost.Lua = fake;</c>) or <see cref="Replace{T}"/>; it
/// never restores it: disposing the host (the test host's teardown, or the next engine loop) ends every
/// replacement, and the next use composes a fresh host. An engine static the client sets (the clipboard, the
/// permission backend, the memory size) is set through <see cref="SetEngineStatic{T}"/>, which puts the old value
/// back at disposal; other state that must not outlive the host registers its reset with <see cref="OnDispose"/>.</para>
/// <para>The soft reset ends the game's host through <see cref="Renew"/>: it is disposed and a fresh composition takes
/// its place. What lives for the whole run goes over to it: the services the composition marks with
/// <see cref="KeepOverRenewal"/> (the managers on the root object, the phone's side), and what the run added after
/// the composition (the services it replaced, the engine statics it set), applied again.</para>
/// </remarks>
public sealed class ClientHost : IDisposable
{
    static ClientHost() => StaticRegistries.Register(DisposeCurrent);

    private static readonly object s_currentGate = new();
    private static ClientHost? s_current;

    private readonly Dictionary<string, Entry> _services = new(StringComparer.Ordinal);
    private readonly List<Action> _resets = new();
    private readonly HashSet<string> _kept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _replacements = new(StringComparer.Ordinal);
    private readonly List<Action<ClientHost>> _staticsSet = new();
    private bool _composed;
    private bool _disposed;

    /// <summary>The host of the running engine loop; composed by <see cref="ClientComposition"/> on first use.</summary>
    public static ClientHost Current
    {
        get
        {
            lock (s_currentGate) return s_current ??= ClientComposition.Build();
        }
    }

    /// <summary>Ends the current host, if any: its resets run and the next use composes a new one.</summary>
    public static void DisposeCurrent()
    {
        ClientHost? current;
        lock (s_currentGate) current = s_current;
        current?.Dispose();
    }

    /// <summary>Registers a service under a name not yet registered.</summary>
    /// <exception cref="InvalidOperationException">The name is registered already.</exception>
    public void Register<T>(string name, T service) where T : class => Add(name, new Entry(typeof(T), service, null));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Owner, string Member), string> s_serviceNames = new();

    /// <summary>
    /// The name "Owner.Member" of a forward's service, made once: forwards read on every frame (the pools, the battle
    /// pause) build no text each time.
    /// </summary>
    public static string ServiceName(string owner, string member) =>
        s_serviceNames.GetOrAdd((owner, member), static key => key.Owner + "." + key.Member);

    /// <summary>Registers a service built at its first use (for services that read files or other services).</summary>
    public void RegisterLazy<T>(string name, Func<T> create) where T : class => Add(name, new Entry(typeof(T), null, create));

    /// <summary>The service registered under the name.</summary>
    /// <exception cref="MissingServiceException">No service is registered under the name.</exception>
    /// <exception cref="InvalidCastException">The service registered under the name is not a T.</exception>
    public T Get<T>(string name) where T : class
    {
        Entry? entry;
        lock (_services)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_services.TryGetValue(name, out entry)) throw new MissingServiceException(name);
        }
        var service = entry.Service ?? entry.Build();
        return service as T ?? throw new InvalidCastException($"service \"{name}\" is a {entry.Type.Name}, not a {typeof(T).Name}");
    }

    /// <summary>Puts another service in place of the one registered under the name, until the host is disposed.</summary>
    /// <exception cref="MissingServiceException">No service is registered under the name.</exception>
    public void Replace<T>(string name, T service) where T : class => Replace(name, (object)service);

    /// <summary>Sets an engine static for the life of the host; disposal puts the value it had back.</summary>
    public void SetEngineStatic<T>(Func<T> read, Action<T> write, T value)
    {
        var old = read();
        write(value);
        OnDispose(() => write(old));
        if (_composed) _staticsSet.Add(next => next.SetEngineStatic(read, write, value));
    }

    /// <summary>Marks a registered service as living for the whole run: <see cref="Renew"/> hands it to the next host.</summary>
    public void KeepOverRenewal(string name)
    {
        lock (_services)
            if (!_services.ContainsKey(name)) throw new MissingServiceException(name);
        _kept.Add(name);
    }

    /// <summary>Ends the composition: what is replaced or set from now on is the run's own, applied again by <see cref="Renew"/>.</summary>
    internal void EndComposition() => _composed = true;

    /// <summary>
    /// The soft reset's end of this host: disposes it and makes a fresh composition current, with the kept services
    /// handed over and the run's replacements and engine statics applied again. Returns the new host.
    /// </summary>
    public ClientHost Renew()
    {
        List<(string Name, Entry Entry)> kept;
        Dictionary<string, object> replacements;
        lock (_services)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            kept = _kept.Select(name => (name, _services[name])).ToList();
            replacements = new Dictionary<string, object>(_replacements, StringComparer.Ordinal);
        }
        var staticsSet = _staticsSet.ToList();
        Dispose();
        var next = ClientComposition.Build();
        lock (next._services)
            foreach (var (name, entry) in kept)
            {
                next._services[name] = entry;
                next._kept.Add(name);
            }
        foreach (var (name, service) in replacements) next.Replace(name, service);
        foreach (var set in staticsSet) set(next);
        return next.MakeCurrent();
    }

    /// <summary>Runs <paramref name="reset"/> when the host is disposed (later registrations run first).</summary>
    public void OnDispose(Action reset) => _resets.Add(reset);

    /// <summary>Runs the resets, last registered first, and stops being the current host.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (s_currentGate)
            if (ReferenceEquals(s_current, this)) s_current = null;
        for (var i = _resets.Count - 1; i >= 0; i--) _resets[i]();
        _resets.Clear();
        lock (_services) _services.Clear();
    }

    /// <summary>Makes this host the current one, ending the one before.</summary>
    public ClientHost MakeCurrent()
    {
        lock (s_currentGate)
            if (ReferenceEquals(s_current, this)) return this;
        DisposeCurrent();
        lock (s_currentGate) s_current = this;
        return this;
    }

    private void Add(string name, Entry entry)
    {
        lock (_services)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_services.TryAdd(name, entry)) throw new InvalidOperationException($"service \"{name}\" is registered twice");
        }
    }

    private void Replace(string name, object service)
    {
        lock (_services)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_services.TryGetValue(name, out var entry)) throw new MissingServiceException(name);
            if (!entry.Type.IsInstanceOfType(service)) throw new InvalidCastException($"service \"{name}\" is a {entry.Type.Name}, not a {service.GetType().Name}");
            _services[name] = new Entry(entry.Type, service, null);
            if (_composed) _replacements[name] = service;
        }
    }

    private sealed class Entry(Type type, object? service, Func<object>? create)
    {
        private readonly Lazy<object>? _built = create is null ? null : new Lazy<object>(create);

        public Type Type { get; } = type;
        public object? Service { get; } = service;

        /// <summary>The lazily registered service, built once.</summary>
        public object Build() => _built!.Value;
    }
}

/// <summary>Thrown when a service is asked for that the host's composition did not register.</summary>
public sealed class MissingServiceException(string name)
    : InvalidOperationException($"no service \"{name}\" is registered on the client host")
{
    /// <summary>The name asked for.</summary>
    public string Name { get; } = name;
}
