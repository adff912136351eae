// Halvane phone controller.
//
// One WebSocket to the screen at "/ws?code=<join code>", one JSON object per text frame.
// The hub's own messages carry a "hub" member; everything else belongs to the game.
//   phone → hub
//     {"hub":"hello","uid":"<persistent id>","nickname":"<name>"}   first message after the socket opens
//     {"hub":"ping","id":<n>,"t":<performance.now() ms>}            clock sync: a burst at connect, then every 2 s
//     {"hub":"pause"} / {"hub":"resume"}                             master phone only
//     {"hub":"rename","nickname":"<name>"}                           the name chip
//     {"hub":"leave"}                                                the leave button: the seat is given up at once
//     {"message":"<request>","serverTime":<integer, server ms>}      a game request
//   hub → phone
//     {"hub":"welcome","deviceId":<int>,"nickname":"<as kept>","serverTime":<ms>,"resumed":<bool>}
//     {"hub":"renamed","nickname":"<as kept>"}
//     {"hub":"full"} / {"hub":"bye"}                                 no seat left / the screen is closing
//     {"hub":"pong","id":<n>,"t":<echoed>,"serverTime":<server ms>}
//     {"hub":"state","isMaster":<bool>,"paused":<bool>,"pausable":<bool>}
//     {"hub":"replaced"}                                             opened elsewhere with the same uid
//     {"type":"menu"|"config"|"master"|"mode"|"action"|"game"|"team"|"online"|"next"|"online_end"|"instructions"|"error"|"board", ...}
//
// Beyond the first pages (all optional; the screen's PhoneProtocol names them): "config" may carry "shape", the seat's
// mark; after "error" code 1 a "board" with "watch": true may follow (stay and watch, and take a seat when one frees
// with the request "take-seat"); "board" tells what to show beside the button: "turn" {nickname, color, shape, you}, "turnsToGo",
// "score", "perfects", "streak", "bestStreak", "malus", "result" {rank, of, side, score, perfects, bestStreak, height,
// towerHeight}; to a watcher "watch": true, "seat", "towers" [{side, height, turn}], "scores" [{nickname, color, shape,
// score, perfects}].
//
// When the socket is refused before the welcome, GET /join?code=… says why: 403 wrong code, 429 too many tries,
// 503 no seat left (204: the screen is there, so keep retrying).
//
// Server clock: each pong gives round trip = now − t and offset = serverTime − (t + now) / 2; the estimate uses the
// offset of the sample with the smallest round trip among the recent ones (window.halvaneClock).
(() => {
  "use strict";

  const UID_KEY = "halvane.uid";
  const NAME_KEY = "halvane.nickname";
  const MAX_SAMPLES = 24;
  const PING_EVERY_MS = 2000;
  const BURST = 8;
  const BURST_GAP_MS = 60;
  const STALE_MS = 7000;
  const MAX_NAME = 16;

  const $ = (id) => document.getElementById(id);
  const body = document.body;

  const MODES = {
    Selfish: ["Selfish", "Everyone builds one tower. Whoever drops it loses."],
    Coop: ["Coop", "Build together as high as you can."],
    NoMercy: ["No Mercy", "Two teams, two towers. Knock theirs down."],
    Online: ["Online", "Your team against a team on another screen."],
  };
  const ACTIONS = {
    start: ["Start", "Press to start the game."],
    loading: ["Get ready…", "The screen is setting up the round."],
    drop: ["Drop!", "Your turn: press to drop the block."],
    disabled: ["Wait…", "Someone else is dropping."],
    bomb: ["Bomb", "Press to throw a bomb at the others."],
    wind: ["Wind", "Press to send a gust of wind."],
    swap: ["Swap", "Press to swap the next blocks."],
    strange: ["Strange", "Press to make their block a strange one."],
    sad: ["Oh no…", "The tower fell."],
    happy: ["You win!", "Well stacked!"],
  };

  // The eight seats' marks, drawn from the same outlines as the screen's (a box from -1 to 1, y down).
  function regular(sides, radius, start) {
    return Array.from({ length: sides }, (_, i) => [radius * Math.cos(start + i * 2 * Math.PI / sides), radius * Math.sin(start + i * 2 * Math.PI / sides)]);
  }
  const OUTLINES = {
    circle: () => regular(32, 0.9, 0),
    triangle: () => [[0, -0.95], [0.95, 0.7], [-0.95, 0.7]],
    square: () => [[-0.78, -0.78], [0.78, -0.78], [0.78, 0.78], [-0.78, 0.78]],
    diamond: () => [[0, -1], [0.8, 0], [0, 1], [-0.8, 0]],
    star: () => Array.from({ length: 10 }, (_, i) => {
      const a = -Math.PI / 2 + i * Math.PI / 5, r = i % 2 === 0 ? 1 : 0.45;
      return [r * Math.cos(a), r * Math.sin(a) + 0.08];
    }),
    hexagon: () => regular(6, 0.92, Math.PI / 6),
    cross: () => {
      const a = 0.32, b = 0.9;
      return [[-a, -b], [a, -b], [a, -a], [b, -a], [b, a], [a, a], [a, b], [-a, b], [-a, a], [-b, a], [-b, -a], [-a, -a]];
    },
    heart: () => Array.from({ length: 40 }, (_, i) => {
      const t = i * 2 * Math.PI / 40;
      const x = 16 * Math.pow(Math.sin(t), 3);
      const y = 13 * Math.cos(t) - 5 * Math.cos(2 * t) - 2 * Math.cos(3 * t) - Math.cos(4 * t);
      return [x / 17, -y / 17 + 0.12];
    }),
  };
  const HEX = /^#[0-9A-Fa-f]{6}$/;

  function drawMark(svg, shape, color) {
    svg.replaceChildren();
    const outline = OUTLINES[shape];
    if (!outline) return;
    const polygon = document.createElementNS("http://www.w3.org/2000/svg", "polygon");
    polygon.setAttribute("points", outline().map(([x, y]) => `${x.toFixed(3)},${y.toFixed(3)}`).join(" "));
    if (typeof color === "string" && HEX.test(color)) polygon.style.fill = color;
    svg.appendChild(polygon);
    svg.dataset.shape = shape;
  }

  function newMark(shape, color) {
    const svg = document.createElementNS("http://www.w3.org/2000/svg", "svg");
    svg.setAttribute("viewBox", "-1.1 -1.1 2.2 2.2");
    svg.setAttribute("class", "mark");
    svg.setAttribute("aria-hidden", "true");
    drawMark(svg, shape, color);
    return svg;
  }

  const state = {
    code: new URLSearchParams(location.search).get("code") || "",
    uid: loadUid(),
    nickname: load(NAME_KEY) || "",
    socket: null,
    welcomed: false,
    retryMs: 500,
    retryTimer: 0,
    pingTimer: 0,
    pingId: 0,
    lastPongAt: 0,
    samples: [],
    offset: null,
    rtt: null,
    screen: "",
    action: "loading",
    isMaster: false,
    paused: false,
    pausable: true,
    replaced: false,
    left: false,
    closing: false,
    wakeLock: null,
    watching: false,
    seatOffered: false,
    togo: null,
    perfects: null,
    result: "",
  };

  // The page's estimate of the hub's server clock, in milliseconds.
  function serverNow() { return performance.now() + (state.offset ?? 0); }
  window.halvaneClock = {
    serverNow,
    get offsetMs() { return state.offset; },
    get rttMs() { return state.rtt; },
    get synced() { return state.samples.length > 0; },
    get sampleCount() { return state.samples.length; },
  };

  // Nicknames are counted as people see them: an emoji family or a letter with its accents is one character.
  const graphemes = typeof Intl !== "undefined" && Intl.Segmenter ? new Intl.Segmenter(undefined, { granularity: "grapheme" }) : null;
  function cutName(text) {
    const name = text.trim();
    if (!graphemes) return Array.from(name).slice(0, MAX_NAME).join("");
    return Array.from(graphemes.segment(name), (g) => g.segment).slice(0, MAX_NAME).join("").trim();
  }

  // WCAG contrast: the text colour on a player's colour is white or near-black, whichever reads better.
  function luminance(hex) {
    const n = parseInt(hex.slice(1), 16);
    const [r, g, b] = [16, 8, 0].map((s) => {
      const c = ((n >> s) & 255) / 255;
      return c <= 0.03928 ? c / 12.92 : Math.pow((c + 0.055) / 1.055, 2.4);
    });
    return 0.2126 * r + 0.7152 * g + 0.0722 * b;
  }
  function contrast(a, b) {
    const [hi, lo] = [luminance(a), luminance(b)].sort((x, y) => y - x);
    return (hi + 0.05) / (lo + 0.05);
  }

  // The colour as text on white: the colour itself when it reads at 4.5:1, else the first darker shade of it that does.
  function textShade(hex) {
    const n = parseInt(hex.slice(1), 16);
    const rgb = [16, 8, 0].map((s) => (n >> s) & 255);
    for (let k = 1; k > 0; k *= 0.97) {
      const shade = "#" + rgb.map((c) => Math.round(c * k).toString(16).padStart(2, "0")).join("");
      if (contrast(shade, "#ffffff") >= 4.6) return shade;
    }
    return "#000000";
  }

  function load(key) { try { return localStorage.getItem(key); } catch { return null; } }
  function save(key, value) { try { localStorage.setItem(key, value); } catch { /* private mode: remembered for this visit only */ } }
  function loadUid() {
    let uid = load(UID_KEY);
    if (!uid || !/^[A-Za-z0-9_-]{8,64}$/.test(uid)) {
      const bytes = new Uint8Array(16);
      crypto.getRandomValues(bytes);
      uid = Array.from(bytes, (b) => b.toString(16).padStart(2, "0")).join("");
      save(UID_KEY, uid);
    }
    return uid;
  }

  // ---- screens -------------------------------------------------------------

  function show(name) {
    state.screen = name;
    for (const s of document.querySelectorAll(".screen")) s.hidden = s.id !== "screen-" + name;
    $("bar").hidden = ["join", "code", "left"].includes(name);
    keepAwake(name === "game");
  }

  function setAccent(hex) {
    if (!/^#[0-9A-Fa-f]{6}$/.test(hex)) return;
    const n = parseInt(hex.slice(1), 16);
    const dark = [16, 8, 0].map((s) => Math.round(((n >> s) & 255) * 0.78).toString(16).padStart(2, "0")).join("");
    const root = document.documentElement.style;
    root.setProperty("--accent", hex);
    root.setProperty("--accent-dark", "#" + dark);
    root.setProperty("--accent-text", textShade(hex));
    const light = contrast(hex, "#ffffff") >= contrast(hex, "#111827");
    root.setProperty("--on-accent", light ? "#ffffff" : "#111827");
    root.setProperty("--on-accent-shadow", light ? "0 1px 0 rgba(0, 0, 0, 0.15)" : "none");
  }

  function setMode(mode) {
    const m = MODES[mode];
    if (!m) return;
    $("mode-name").textContent = m[0];
    $("mode-desc").textContent = m[1];
  }

  function setAction(action) {
    if (!ACTIONS[action]) return;
    const before = state.action;
    state.action = action;
    const button = $("action");
    button.dataset.action = action;
    $("action-label").textContent = ACTIONS[action][0];
    $("action-hint").textContent = ACTIONS[action][1];
    if (action === "drop" && before !== "drop") buzz([70, 50, 70]);
  }

  function setMaster(isMaster) {
    state.isMaster = !!isMaster;
    body.classList.toggle("is-master", state.isMaster);
    $("pause").hidden = !state.isMaster;
  }

  // A match against another screen cannot be paused from here: the button stays, greyed out.
  function setPausable(pausable) {
    state.pausable = pausable;
    $("pause").disabled = !pausable;
    $("pause").classList.toggle("greyed", !pausable);
  }

  function setPaused(paused) {
    state.paused = !!paused;
    $("paused").hidden = !state.paused;
    $("pause").innerHTML = state.paused ? "&#9654;" : "&#10074;&#10074;";
  }

  // ---- messages from the screen -------------------------------------------

  function onGameMessage(m) {
    // A watcher has no seat: the screens every phone hears are not for it.
    if (state.watching && !["board", "config", "error"].includes(m.type)) return;
    switch (m.type) {
      case "menu": show("menu"); break;
      case "config":
        if (typeof m.color === "string") setAccent(m.color);
        if (typeof m.nickname === "string") $("me-name").textContent = m.nickname;
        if (typeof m.mode === "string") setMode(m.mode);
        if (typeof m.shape === "string") { drawMark($("me-mark"), m.shape); drawMark($("action-mark"), m.shape); }
        // Seated at last: ask where the game is, since what came while watching was not shown.
        if (state.watching) { setWatching(false); request("config_pls"); }
        break;
      case "master":
        if (typeof m.isMaster === "boolean") setMaster(m.isMaster);
        if (typeof m.nickname === "string") $("menu-wait").textContent = m.nickname ? `Waiting for ${m.nickname} to start…` : "Waiting for the host to start…";
        break;
      case "mode": if (typeof m.mode === "string") setMode(m.mode); break;
      case "action":
        if (typeof m.action !== "string") break;
        if (m.action === "start" && state.screen === "instructions") show("menu");
        setAction(m.action);
        break;
      case "game":
        if (Number.isInteger(m.number) && m.number !== state.round) { state.round = m.number; state.perfects = null; state.togo = null; setResult(""); }
        $("round").textContent = Number.isInteger(m.number) ? `Round ${m.number}` : "Get ready";
        if (typeof m.action === "string") setAction(m.action);
        show("game");
        break;
      case "team": show("team"); break;
      case "online": show("online"); break;
      case "next": $("next-title").textContent = "Round over"; show("next"); break;
      case "online_end": $("next-title").textContent = "Match over"; show("next"); break;
      case "board": onBoard(m); break;
      case "instructions": show("instructions"); break;
      // The socket stays open: a screen that lets the refused watch says so with a board at once.
      case "error": if (m.code === 1) showFull("Eight players are already playing. Try again when someone leaves.", true); break;
    }
  }

  // ---- the board: whose turn, your round, your results; or, watching, the whole room ------------

  function onBoard(m) {
    if (m.watch === true) { onWatchBoard(m); return; }
    if (state.watching) return;
    const turn = $("turn");
    if (m.turn && typeof m.turn === "object" && Number.isInteger(m.turnsToGo)) {
      const togo = m.turnsToGo;
      drawMark($("turn-mark"), m.turn.shape, m.turn.color);
      $("turn-name").textContent = m.turn.you === true ? "Your turn" : `${String(m.turn.nickname ?? "")} is dropping`;
      $("turn-togo").textContent = togo === 0 ? "Drop now!" : togo === 1 ? "You're next!" : `${togo} turns to go`;
      turn.classList.toggle("mine", togo === 0);
      turn.classList.toggle("next", togo === 1);
      turn.hidden = false;
      // Once as you become next (not when you always are, with two on the tower).
      if (togo === 1 && state.togo !== null && state.togo > 1) buzz([40, 60, 40]);
      state.togo = togo;
      if (state.action === "disabled") $("action-hint").textContent = togo === 1 ? "Get ready: you drop after this block." : "Your button lights up on your turn.";
    } else {
      turn.hidden = true;
    }
    if (Number.isInteger(m.perfects)) {
      $("stats").hidden = false;
      $("stat-score").hidden = !Number.isInteger(m.score);
      if (Number.isInteger(m.score)) $("score").textContent = String(m.score);
      $("perfects").textContent = String(m.perfects);
      $("streak").textContent = Number.isInteger(m.streak) ? String(m.streak) : "0";
      const malus = typeof m.malus === "string" && ACTIONS[m.malus] ? ACTIONS[m.malus][0] : "";
      $("stat-malus").hidden = !malus;
      $("malus").textContent = malus;
      if (state.perfects !== null && m.perfects > state.perfects && !m.result) flash();
      state.perfects = m.perfects;
    }
    setResult(m.result && typeof m.result === "object" ? resultLine(m.result) : "");
  }

  function num(value, digits) { return typeof value === "number" && Number.isFinite(value) ? value.toFixed(digits) : "0"; }

  function resultLine(r) {
    const parts = [];
    if (Number.isInteger(r.rank) && Number.isInteger(r.of)) {
      parts.push(typeof r.side === "string"
        ? `${r.side === "left" ? "Left" : "Right"} team ${r.rank === 1 ? "won" : "lost"}`
        : `#${r.rank} of ${r.of}`);
    }
    if (Number.isInteger(r.score) && !r.side) parts.push(`${r.score} points`);
    if (typeof r.towerHeight === "number" && !Number.isInteger(r.rank)) parts.push(`Tower ${num(r.towerHeight, 2)} m`);
    parts.push(`${Number.isInteger(r.perfects) ? r.perfects : 0} perfect${r.perfects === 1 ? "" : "s"}`);
    parts.push(`best row ${Number.isInteger(r.bestStreak) ? r.bestStreak : 0}`);
    parts.push(`you added ${num(r.height, 2)} m`);
    return parts.join(" · ");
  }

  function setWatching(on) {
    state.watching = on;
    body.classList.toggle("is-watching", on);
  }

  function setResult(text) {
    state.result = text;
    // The round is over: its line of the results matters more than a last flash.
    if (text) { clearTimeout(state.flashTimer); $("flash").hidden = true; }
    for (const id of ["result", "next-result"]) { $(id).textContent = text; $(id).hidden = !text; }
    $("next-lead").hidden = !!text;
  }

  function flash() {
    const f = $("flash");
    f.hidden = false;
    f.style.animation = "none";
    void f.offsetHeight;
    f.style.animation = "";
    clearTimeout(state.flashTimer);
    state.flashTimer = setTimeout(() => { f.hidden = true; }, 900);
    buzz([30, 40, 30, 40, 90]);
  }

  function onWatchBoard(m) {
    if (!state.watching) { setWatching(true); state.seatOffered = false; }
    if (state.screen !== "watch") show("watch");
    const seat = m.seat === true;
    if (seat && !state.seatOffered) buzz([60, 40, 60]);
    state.seatOffered = seat;
    $("seat-offer").hidden = !seat;
    $("watch-title").textContent = seat ? "A seat is free" : "Every seat is taken";
    $("watch-lead").textContent = seat ? "Take it to play from the next turn." : "You'll be offered a seat when one frees.";
    const towers = $("watch-towers");
    towers.replaceChildren();
    for (const t of Array.isArray(m.towers) ? m.towers : []) {
      const li = document.createElement("li");
      const side = t.side === "left" ? "Left tower" : t.side === "right" ? "Right tower" : "Tower";
      if (t.turn) li.appendChild(newMark(t.turn.shape, t.turn.color));
      const text = document.createElement("span");
      text.className = "grow";
      text.textContent = t.turn ? `${side}: ${String(t.turn.nickname ?? "")} is dropping` : side;
      const height = document.createElement("span");
      height.className = "num";
      height.textContent = `${num(t.height, 2)} m`;
      li.append(text, height);
      towers.appendChild(li);
    }
    const scores = $("watch-scores");
    scores.replaceChildren();
    for (const p of Array.isArray(m.scores) ? m.scores : []) {
      const li = document.createElement("li");
      li.appendChild(newMark(p.shape, p.color));
      const name = document.createElement("span");
      name.className = "grow";
      name.textContent = String(p.nickname ?? "");
      const score = document.createElement("span");
      score.className = "num";
      score.textContent = m.mode === "Selfish" ? `${Number.isInteger(p.score) ? p.score : 0} pts` : `${Number.isInteger(p.perfects) ? p.perfects : 0} perfects`;
      li.append(name, score);
      scores.appendChild(li);
    }
  }

  function onHubMessage(m) {
    switch (m.hub) {
      case "welcome":
        state.welcomed = true;
        state.retryMs = 500;
        if (state.offset === null && typeof m.serverTime === "number") state.offset = m.serverTime - performance.now();
        if (typeof m.nickname === "string" && m.nickname) $("me-name").textContent = m.nickname;
        $("offline").hidden = true;
        if (state.screen === "connecting") $("connecting-text").textContent = "Look at the screen…";
        // Back in the seat that waited for us: the screen has not noticed, so ask it where we are.
        if (m.resumed === true) request("config_pls");
        break;
      case "renamed":
        if (typeof m.nickname === "string" && m.nickname) { $("me-name").textContent = m.nickname; state.nickname = m.nickname; save(NAME_KEY, m.nickname); }
        break;
      case "full":
        showFull("Every seat at this screen is taken. Try again when someone leaves.");
        break;
      case "bye":
        state.closing = true;
        break;
      case "pong": onPong(m); break;
      case "state":
        setMaster(m.isMaster);
        setPaused(m.paused);
        setPausable(m.pausable !== false);
        break;
      case "replaced":
        state.replaced = true;
        show("replaced");
        break;
    }
  }

  function onPong(m) {
    const now = performance.now();
    if (typeof m.t !== "number" || typeof m.serverTime !== "number") return;
    const rtt = now - m.t;
    if (rtt < 0 || rtt > 10000) return;
    state.lastPongAt = now;
    state.rtt = rtt;
    state.samples.push({ rtt, offset: m.serverTime - (m.t + now) / 2 });
    if (state.samples.length > MAX_SAMPLES) state.samples.shift();
    let best = state.samples[0];
    for (const s of state.samples) if (s.rtt < best.rtt) best = s;
    state.offset = best.offset;
    showQuality(rtt);
  }

  function showQuality(rtt) {
    const net = $("net");
    net.classList.remove("good", "fair", "poor");
    const quality = rtt === null ? "none" : rtt < 60 ? "good" : rtt < 150 ? "fair" : "poor";
    if (rtt !== null) net.classList.add(quality);
    net.setAttribute("aria-label", "Connection: " + quality);
  }

  function showFull(text, keepOpen) {
    $("error-text").textContent = text;
    show("error");
    if (!keepOpen) stop();
  }

  // The socket closed before the welcome: ask the screen why, so the guest learns what to do.
  async function diagnose() {
    let status = 0;
    try { status = (await fetch(`/join?code=${encodeURIComponent(state.code)}`, { cache: "no-store" })).status; } catch { status = 0; }
    if (status === 403 || status === 429) {
      $("code-problem").textContent = status === 403
        ? "That code doesn't match the screen. Type the code shown on the screen."
        : "Too many wrong codes from here. Wait a minute, then type the code shown on the screen.";
      $("code-problem").hidden = false;
      $("code").value = "";
      show("code");
      return true;
    }
    if (status === 503) { showFull("Every seat at this screen is taken. Try again when someone leaves."); return true; }
    return false;
  }

  // ---- the socket ------------------------------------------------------------

  function connect() {
    clearTimeout(state.retryTimer);
    if (state.socket && state.socket.readyState <= WebSocket.OPEN) return;
    state.replaced = false;
    state.left = false;
    state.welcomed = false;
    if (!state.screen || ["join", "code", "error", "replaced", "left"].includes(state.screen)) show("connecting");
    const scheme = location.protocol === "https:" ? "wss:" : "ws:";
    const socket = new WebSocket(`${scheme}//${location.host}/ws?code=${encodeURIComponent(state.code)}`);
    state.socket = socket;
    socket.onopen = () => {
      sendRaw({ hub: "hello", uid: state.uid, nickname: state.nickname });
      state.samples = [];
      pingBurst();
    };
    socket.onmessage = (e) => {
      let m;
      try { m = JSON.parse(e.data); } catch { return; }
      if (!m || typeof m !== "object") return;
      if (typeof m.hub === "string") onHubMessage(m); else if (typeof m.type === "string") onGameMessage(m);
    };
    socket.onclose = async () => {
      if (state.socket !== socket) return;
      state.socket = null;
      clearInterval(state.pingTimer);
      showQuality(null);
      if (state.replaced || state.left || state.screen === "error") return;
      if (!state.welcomed && await diagnose()) return;
      $("offline").hidden = false;
      if (state.screen === "connecting") {
        $("connecting-text").textContent = state.closing ? "The screen closed the game. Waiting for it…" : "Can't reach the screen. Retrying…";
      }
      state.retryTimer = setTimeout(connect, state.retryMs);
      state.retryMs = Math.min(state.retryMs * 2, 5000);
    };
  }

  function stop() {
    const socket = state.socket;
    state.socket = null;
    clearInterval(state.pingTimer);
    if (socket) socket.close();
  }

  function reconnectNow() {
    stop();
    state.retryMs = 500;
    connect();
  }

  function sendRaw(obj) {
    const s = state.socket;
    if (s && s.readyState === WebSocket.OPEN) s.send(JSON.stringify(obj));
  }

  function request(name) {
    if (!state.welcomed) return;
    sendRaw({ message: name, serverTime: Math.round(serverNow()) });
  }

  function ping() { sendRaw({ hub: "ping", id: ++state.pingId, t: performance.now() }); }

  function pingBurst() {
    clearInterval(state.pingTimer);
    for (let i = 0; i < BURST; i++) setTimeout(ping, i * BURST_GAP_MS);
    state.lastPongAt = performance.now();
    state.pingTimer = setInterval(() => {
      // A socket that stopped answering (a phone that slept, a router that forgot us) is replaced.
      if (performance.now() - state.lastPongAt > STALE_MS) { reconnectNow(); return; }
      ping();
    }, PING_EVERY_MS);
  }

  // ---- phone niceties ----------------------------------------------------------

  function buzz(pattern) { try { if (navigator.vibrate) navigator.vibrate(pattern); } catch { /* not allowed */ } }

  async function keepAwake(on) {
    try {
      if (on && !state.wakeLock && "wakeLock" in navigator && document.visibilityState === "visible") {
        state.wakeLock = await navigator.wakeLock.request("screen");
        state.wakeLock.addEventListener("release", () => { state.wakeLock = null; });
      } else if (!on && state.wakeLock) {
        const lock = state.wakeLock;
        state.wakeLock = null;
        await lock.release();
      }
    } catch { state.wakeLock = null; }
  }

  document.addEventListener("visibilitychange", () => {
    if (document.visibilityState !== "visible") return;
    if (state.screen === "join" || state.screen === "code" || state.screen === "left" || state.replaced) return;
    if (!state.socket || state.socket.readyState !== WebSocket.OPEN) reconnectNow();
    else pingBurst();
    keepAwake(state.screen === "game");
  });

  // ---- controls ------------------------------------------------------------------

  const PRESSABLE = new Set(["drop", "start", "bomb", "wind", "swap", "strange"]);
  const action = $("action");
  action.addEventListener("pointerdown", (e) => {
    e.preventDefault();
    action.classList.add("pressed");
    if (!PRESSABLE.has(state.action)) return;
    request("act");
    if (state.action === "drop") buzz(35);
  });
  for (const type of ["pointerup", "pointercancel", "pointerleave"]) action.addEventListener(type, () => action.classList.remove("pressed"));
  action.addEventListener("contextmenu", (e) => e.preventDefault());

  for (const b of document.querySelectorAll("[data-request]")) b.addEventListener("click", () => request(b.dataset.request));

  $("pause").addEventListener("click", () => sendRaw({ hub: state.paused ? "resume" : "pause" }));
  $("resume").addEventListener("click", () => sendRaw({ hub: "resume" }));
  $("retry").addEventListener("click", reconnectNow);
  $("take-seat").addEventListener("click", () => { $("seat-offer").hidden = true; request("take-seat"); });
  $("take-over").addEventListener("click", reconnectNow);
  // The name chip renames in place: the seat, the turn and the screen stay as they are.
  $("me").addEventListener("click", () => { $("rename-input").value = state.nickname; $("rename").hidden = false; $("rename-input").focus(); });
  $("rename-cancel").addEventListener("click", () => { $("rename").hidden = true; });
  $("rename-form").addEventListener("submit", (e) => {
    e.preventDefault();
    const name = cutName($("rename-input").value);
    if (!name) return;
    $("rename").hidden = true;
    state.nickname = name;
    save(NAME_KEY, name);
    $("me-name").textContent = name;
    if (state.welcomed) sendRaw({ hub: "rename", nickname: name });
  });
  for (const input of [$("nickname"), $("rename-input")]) {
    input.addEventListener("input", () => { const cut = cutName(input.value); if (cut !== input.value.trim()) input.value = cut; });
  }

  $("leave").addEventListener("click", () => {
    state.left = true;
    sendRaw({ hub: "leave" });
    stop();
    show("left");
  });
  $("rejoin").addEventListener("click", () => start());

  $("join-form").addEventListener("submit", (e) => {
    e.preventDefault();
    const name = cutName($("nickname").value);
    if (!name) return;
    state.nickname = name;
    save(NAME_KEY, name);
    $("me-name").textContent = name;
    start();
  });

  $("code-form").addEventListener("submit", (e) => {
    e.preventDefault();
    const code = $("code").value.trim().toUpperCase();
    if (!/^[A-Z0-9]{4,8}$/.test(code)) return;
    state.code = code;
    $("code-problem").hidden = true;
    history.replaceState(null, "", `/?code=${encodeURIComponent(code)}`);
    start();
  });

  function start() {
    if (!state.code) { show("code"); return; }
    if (!state.nickname) { show("join"); return; }
    show("connecting");
    connect();
  }

  $("me-name").textContent = state.nickname || "You";
  start();
})();
