// Makes the reading data of the shipped texts:
//   assets/Resources/reading/pinyin.txt  every text row of the levels, word list and names with the pinyin of each
//                                        character read in its row, and one reading for every single character;
//   assets/Resources/reading/strokes.txt the stroke outlines and centre lines (medians), in writing order, of every
//                                        character the levels and the word list teach, with the way the pen travels
//                                        along each stroke, each stroke's name and the character's radical.
// The stroke order is checked against the standard order of cnchar-order: a stroke whose type does not match the
// pen path of the outline at the same place fails the run unless stroke-check.txt lists it as reviewed.
// Same inputs and same package versions give the same bytes. Usage, from anywhere:
//   node tools/reading/make-reading.mjs [repo-root] [--check]
// --check writes nothing and exits 1 when the committed files differ from what the tool would write.
import { createHash } from 'node:crypto';
import { readFileSync, writeFileSync, mkdirSync, renameSync, existsSync } from 'node:fs';
import { dirname, join, resolve } from 'node:path';
import { fileURLToPath } from 'node:url';
import { createRequire } from 'node:module';

const here = dirname(fileURLToPath(import.meta.url));
const args = process.argv.slice(2);
const check = args.includes('--check');
const root = resolve(args.find(a => !a.startsWith('--')) ?? join(here, '..', '..'));
const require = createRequire(import.meta.url);
const { pinyin, customPinyin } = require('pinyin-pro');
const cnchar = require('cnchar');
cnchar.use(require('cnchar-order'), require('cnchar-radical'));
const versionOf = name => JSON.parse(readFileSync(require.resolve(name + '/package.json'), 'utf8')).version;

const inputs = ['assets/Resources/level.txt', 'assets/Resources/data.txt', 'assets/Resources/names.txt',
  'assets/Resources/learn/pictures.txt', 'assets/Resources/learn/scenes.txt'];
// The names of the pictures and scenes, "english<TAB>chinese" a line: the words the picture games teach.
const namesOf = rel => read(rel).split('\n').map(l => l.split('\t')[1]?.trim()).filter(Boolean);
const contextFile = 'tools/reading/context.txt';
const orderFile = 'tools/reading/order-fixes.txt';
const checkFile = 'tools/reading/stroke-check.txt';
const radicalFile = 'tools/reading/radicals.txt';
const isHan = ch => /\p{Script=Han}/u.test(ch);
const read = rel => readFileSync(join(root, rel), 'utf8');
const sha = text => createHash('sha256').update(text, 'utf8').digest('hex');

// Lines of a tab-separated file of the tool, comments and blank lines left out, each with its line number.
const tableOf = rel => read(rel).split('\n').map((raw, i) => [raw.replace(/\r$/, ''), i + 1])
  .filter(([l]) => l.trim() && !l.startsWith('#')).map(([l, n]) => [l.split('\t'), n]);

// Readings in context that the dictionary gets wrong for our texts: "word<TAB>syllables". A single character's line
// is its reading alone (the card of a character met outside every known row), not a reading in every word.
const context = {};
const alone = {};
for (const [[word, syllables], n] of tableOf(contextFile)) {
  if (!word || !syllables || [...word].length !== syllables.trim().split(/\s+/).length)
    throw new Error(`${contextFile}:${n}: want "word<TAB>one syllable per character", got "${word}"`);
  if ([...word].length === 1) alone[word] = syllables.trim();
  else context[word] = syllables.trim();
}
customPinyin(context);

// Rows of every shipped text, in file order: the levels' correct lines cut at their row markers, the word list's
// words, the opponents' names.
const rows = [];
const levelLines = read(inputs[0]).split('\n').map(l => l.trim());
for (let k = 0; k + 1 < levelLines.length; k += 2) {
  let level = levelLines[k];
  if (level.startsWith('b')) level = level.replaceAll('b', '');
  for (const row of level.split('n')) if (row) rows.push(row);
  // A match record's right words are words the child reads too.
  const bare = [...levelLines[k].replaceAll('n', '')].length;
  if (!levelLines[k].startsWith('b') && [...levelLines[k]].length !== 1 && (bare === 10 || bare === 20))
    for (const word of levelLines[k + 1].split('n')) if (word) rows.push(word);
}
for (const line of read(inputs[1]).split('\n'))
  for (const word of line.replace(/\r$/, '').split(',')) if (word.trim()) rows.push(word.trim());
for (const line of read(inputs[2]).split('\n')) if (line.trim()) rows.push(line.trim());
for (const rel of inputs.slice(3)) rows.push(...namesOf(rel));

const seen = new Set();
const rowOut = [];
for (const row of rows) {
  if (seen.has(row)) continue;
  seen.add(row);
  // A row of one character (a word of the word list such as 了) is that character alone.
  const parts = alone[row] ? [{ isZh: true, pinyin: alone[row] }] : pinyin(row, { type: 'all' });
  if (parts.length !== [...row].length) throw new Error(`pinyin of "${row}" has ${parts.length} parts`);
  rowOut.push(`R\t${row}\t${parts.map(p => (p.isZh && p.pinyin ? p.pinyin : '-')).join(' ')}`);
}

// One reading for every Han character of the texts, fault lines included (a wrong character has no context).
const allText = inputs.map(read).join('\n');
const chars = [...new Set([...allText].filter(isHan))].sort((a, b) => a.codePointAt(0) - b.codePointAt(0));
const charOut = chars.map(ch => {
  const p = alone[ch] ?? pinyin(ch, { type: 'array', toneType: 'symbol' })[0];
  if (!p || p === ch) throw new Error(`no reading for ${ch}`);
  return `C\t${ch}\t${p}`;
});

// Taught characters: everything of the levels, the word list and the picture names (opponents' names are not taught).
const taught = [...new Set([...(read(inputs[0]) + read(inputs[1]) + inputs.slice(3).flatMap(namesOf).join(''))].filter(isHan))]
  .sort((a, b) => a.codePointAt(0) - b.codePointAt(0));
const hwd = dirname(require.resolve('hanzi-writer-data/package.json'));
const strokeRows = [];
const noStrokes = [];
// Screen angle in degrees (y down: 0 right, 90 down, ±180 left, -90 up) from median point a to b.
const angle = (a, b) => Math.atan2(a[1] - b[1], b[0] - a[0]) * 180 / Math.PI;
const length = m => m.slice(1).reduce((sum, p, i) => sum + Math.hypot(p[0] - m[i][0], p[1] - m[i][1]), 0);
// The way the pen travels from a stroke's first median point to its last, on the dominant axis, screen y down:
// 0 left to right, 1 right to left, 2 downward, 3 upward.
const direction = median => {
  const [a, b] = [median[0], median[median.length - 1]];
  const dx = b[0] - a[0], dy = a[1] - b[1];
  return Math.abs(dx) >= Math.abs(dy) ? (dx >= 0 ? 0 : 1) : (dy >= 0 ? 2 : 3);
};
// The direction the pen sets off in: over the first 30 % of the stroke, at most 120 units (a 横折's 横 before it turns).
const setOff = m => {
  const total = length(m), cap = Math.min(0.3 * total, 120);
  let run = 0, j = 1;
  for (; j < m.length - 1; j++) { run += Math.hypot(m[j][0] - m[j - 1][0], m[j][1] - m[j - 1][1]); if (run >= cap) break; }
  return angle(m[0], m[j]);
};
// Where a stroke type's pen path may point: a simple stroke from its start to its end, a compound one as it sets off.
const simpleRange = { '横': [-35, 25], '竖': [60, 110], '撇': [90, 181], '点': [0, 95], '捺': [-5, 70], '提': [-85, -3], '点2': [30, 125] };
const rangeOf = name => simpleRange[name] ?? (name.startsWith('横') ? [-50, 40] : name.startsWith('竖') ? [50, 115]
  : name.startsWith('撇') ? [75, 181] : /^(斜钩|弯钩)/.test(name) ? [15, 100] : null);
const within = (a, [lo, hi]) => (a >= lo && a <= hi) || (hi > 180 && a <= hi - 360);
// cnchar names a few strokes by two names it does not tell apart; the pen path (or the few characters of 乃 and 昜,
// whose stroke is the 横折折折钩) tells which one this is.
const zhePieZhe = new Set([...'乃场奶扬杨汤盈秀']);
const nameOf = (ch, name, m) => {
  if (name === '点2') return '点';
  if (name === '横撇|横钩') {
    // The part after the turn: a 横撇 goes on far down to the left, a 横钩 ends in a short hook.
    let turn = 1;
    while (turn < m.length - 1 && Math.abs(angle(m[turn], m[turn + 1])) < 35) turn++;
    const along = length(m.slice(0, turn + 1)), after = length(m.slice(turn));
    return after > 0.45 * along ? '横撇' : '横钩';
  }
  if (name === '斜钩|卧钩') return Math.abs(angle(m[0], m[m.length - 1])) < 40 ? '卧钩' : '斜钩';
  if (name === '横折折折钩|横撇弯钩') return zhePieZhe.has(ch) ? '横折折折钩' : '横撇弯钩';
  if (name === '横折折|横折弯') return '横折弯';
  if (name === '竖折撇|竖折折') return '竖折撇';
  if (name.includes('|')) throw new Error(`cnchar-order names a stroke of ${ch} "${name}"; tell make-reading.mjs which one it is`);
  return name;
};
// Writing-order fixes: "character<TAB>the source's stroke numbers in standard order".
const orderFix = {};
for (const [[ch, order], n] of tableOf(orderFile)) {
  const list = (order ?? '').trim().split(/\s+/).map(Number);
  if (!ch || list.some(k => !(k >= 1)) || new Set(list).size !== list.length) throw new Error(`${orderFile}:${n}: want "character<TAB>stroke numbers"`);
  orderFix[ch] = list.map(k => k - 1);
}
// Reviewed places where the pen path and the standard stroke type disagree: "character<TAB>stroke number<TAB>type<TAB>why".
const reviewed = new Map();
for (const [[ch, k, type, why], n] of tableOf(checkFile)) {
  if (!ch || !(Number(k) >= 1) || !type || !why?.trim()) throw new Error(`${checkFile}:${n}: want "character<TAB>stroke number<TAB>type<TAB>why"`);
  reviewed.set(`${ch}${k}`, { type, line: n, used: false });
}
// Radicals cnchar-radical has no entry for: "character<TAB>radical" (from the dictionary's radical index).
const radicalOf = {};
for (const [[ch, r], n] of tableOf(radicalFile)) {
  if (!ch || !r) throw new Error(`${radicalFile}:${n}: want "character<TAB>radical"`);
  radicalOf[ch] = r.trim();
}
const mismatches = [];
for (const ch of taught) {
  const file = join(hwd, ch + '.json');
  if (!existsSync(file)) { noStrokes.push(ch); continue; }
  const d = JSON.parse(readFileSync(file, 'utf8'));
  if (d.strokes.length !== d.medians.length) throw new Error(`hanzi-writer-data: ${ch} has ${d.strokes.length} outlines and ${d.medians.length} medians`);
  const fix = orderFix[ch];
  if (fix && (fix.length !== d.strokes.length || fix.some(k => k >= d.strokes.length)))
    throw new Error(`${orderFile}: ${ch} has ${d.strokes.length} strokes, the fix lists ${fix.length}`);
  const at = fix ?? d.strokes.map((_, i) => i);
  const medians = at.map(k => d.medians[k]);
  const outlines = at.map(k => d.strokes[k].trim().replace(/ ?([A-Za-z]) ?/g, '$1'));
  const types = cnchar.stroke(ch, 'order', 'name')[0];
  if (!Array.isArray(types) || types.some(t => !t)) throw new Error(`cnchar-order has no stroke order for ${ch}`);
  if (types.length !== medians.length) throw new Error(`${ch}: cnchar-order has ${types.length} strokes, hanzi-writer-data ${medians.length}`);
  types.forEach((type, i) => {
    const m = medians[i], range = rangeOf(type);
    if (!range) throw new Error(`${ch} stroke ${i + 1}: no pen path known for the stroke type "${type}"`);
    const a = Math.round(simpleRange[type] ? angle(m[0], m[m.length - 1]) : setOff(m));
    if (within(a, range)) return;
    const r = reviewed.get(`${ch}${i + 1}`);
    if (r && r.type === type) { r.used = true; return; }
    mismatches.push(`${ch}\t${i + 1}\t${type}\t(pen path sets off at ${a}°, want ${range[0]}..${range[1]})`);
  });
  const names = types.map((t, i) => nameOf(ch, t, medians[i]));
  const radical = radicalOf[ch] ?? cnchar.radical(ch)[0]?.radical;
  if (!radical) throw new Error(`cnchar-radical has no radical for ${ch}; add it to ${radicalFile}`);
  if (radicalOf[ch] && cnchar.radical(ch)[0]?.radical) throw new Error(`${radicalFile}: cnchar-radical now knows ${ch}; take the line out`);
  const medianText = medians.map(m => m.map(([x, y]) => `${x},${y}`).join(' ')).join('|');
  strokeRows.push(`${ch}\t${medians.map(direction).join('')}\t${outlines.join('|')}\t${medianText}\t${names.join(' ')}\t${radical}`);
}
const unused = [...reviewed].filter(([, r]) => !r.used).map(([k, r]) => `${checkFile}:${r.line} (${k})`);
if (mismatches.length || unused.length)
  throw new Error('stroke order against cnchar-order:\n' + mismatches.map(m => '  not reviewed: ' + m).join('\n')
    + (unused.length ? "\n  reviewed but no longer a mismatch: " + unused.join(', ') : '')
    + `\nfix the order in ${orderFile} or, where the stroke is right, list it in ${checkFile} with the reason`);

const inputSums = [...inputs, contextFile, orderFile, checkFile, radicalFile].map(rel => `${rel} sha256 ${sha(read(rel))}`);
const header = [
  '# Pinyin of the shipped texts, made by tools/reading/make-reading.mjs; do not edit by hand.',
  `# pinyin-pro ${versionOf('pinyin-pro')}, hanzi-writer-data ${versionOf('hanzi-writer-data')}, cnchar-order ${versionOf('cnchar-order')}, cnchar-radical ${versionOf('cnchar-radical')}`,
  '# 一 and 不 carry the tone they are spoken with in a row (一 yí before a fourth tone, yì before the others, yī at a',
  '# row\'s end; 不 bú before a fourth tone, bù before the others); a character alone reads yī and bù.',
  ...inputSums.map(s => '# input ' + s),
  '# R<TAB>row<TAB>one syllable per character ("-" for a non-Han one); C<TAB>character<TAB>its reading alone',
];
const pinyinText = [...header, ...rowOut, ...charOut].join('\n') + '\n';
const strokesText = [
  '# Strokes of the taught characters (the Make Me a Hanzi outlines and medians of hanzi-writer-data, stroke names in',
  '# the standard order of cnchar-order, radicals of cnchar-radical), made by tools/reading/make-reading.mjs; do not',
  '# edit by hand.',
  `# hanzi-writer-data ${versionOf('hanzi-writer-data')}, cnchar-order ${versionOf('cnchar-order')}, cnchar-radical ${versionOf('cnchar-radical')}`,
  ...inputSums.map(s => '# input ' + s),
  `# taught characters without strokes in the source: ${noStrokes.join('') || 'none'}`,
  '# character<TAB>pen direction of each stroke (0 right, 1 left, 2 down, 3 up)<TAB>outlines in writing order, "|" between:',
  '# SVG path data in a 1024 box, y up from a baseline 900 below the top<TAB>medians in the same order and box, "|"',
  '# between, "x,y" points from the stroke\'s start to its end<TAB>stroke names, one a stroke<TAB>the radical (部首)',
  ...strokeRows,
].join('\n') + '\n';

const outputs = [
  ['assets/Resources/reading/pinyin.txt', pinyinText],
  ['assets/Resources/reading/strokes.txt', strokesText],
  ['assets/Resources/reading/LICENSE-pinyin-pro.txt', readFileSync(join(dirname(require.resolve('pinyin-pro/package.json')), 'LICENSE'), 'utf8')],
  ['assets/Resources/reading/ARPHICPL-hanzi-writer-data.txt', readFileSync(join(hwd, 'ARPHICPL.TXT'), 'utf8')],
  ['assets/Resources/reading/LICENSE-cnchar.txt', readFileSync(join(dirname(require.resolve('cnchar-order/package.json')), 'LICENSE'), 'utf8')],
];
let stale = 0;
for (const [rel, text] of outputs) {
  const file = join(root, rel);
  const same = existsSync(file) && readFileSync(file, 'utf8') === text;
  if (check) {
    if (!same) { console.error(`stale: ${rel} differs from what the tool makes`); stale++; }
    continue;
  }
  if (same) continue;
  mkdirSync(dirname(file), { recursive: true });
  writeFileSync(file + '.tmp', text);
  renameSync(file + '.tmp', file);
  console.log(`wrote ${rel} (${Buffer.byteLength(text)} bytes)`);
}
console.log(`${rowOut.length} rows, ${charOut.length} characters with a reading, ${strokeRows.length} with strokes`);
if (noStrokes.length) console.log(`hanzi-writer-data has no strokes for: ${noStrokes.join('')}`);
if (stale) process.exit(1);
