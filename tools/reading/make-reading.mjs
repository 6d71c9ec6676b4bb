// Makes the reading data of the shipped texts:
//   assets/Resources/reading/pinyin.txt  every text row of the levels, word list and names with the pinyin of each
//                                        character read in its row, and one reading for every single character;
//   assets/Resources/reading/strokes.txt the stroke outlines, in writing order, of every character the levels and
//                                        the word list teach, with the way the pen travels along each stroke.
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
const versionOf = name => JSON.parse(readFileSync(require.resolve(name + '/package.json'), 'utf8')).version;

const inputs = ['assets/Resources/level.txt', 'assets/Resources/data.txt', 'assets/Resources/names.txt',
  'assets/Resources/learn/pictures.txt', 'assets/Resources/learn/scenes.txt'];
// The names of the pictures and scenes, "english<TAB>chinese" a line: the words the picture games teach.
const namesOf = rel => read(rel).split('\n').map(l => l.split('\t')[1]?.trim()).filter(Boolean);
const contextFile = 'tools/reading/context.txt';
const isHan = ch => /\p{Script=Han}/u.test(ch);
const read = rel => readFileSync(join(root, rel), 'utf8');
const sha = text => createHash('sha256').update(text, 'utf8').digest('hex');

// Readings in context that the dictionary gets wrong for our texts: "word<TAB>syllables".
const context = {};
for (const [i, raw] of read(contextFile).split('\n').entries()) {
  const line = raw.trim();
  if (!line || line.startsWith('#')) continue;
  const [word, syllables] = line.split('\t');
  if (!word || !syllables || [...word].length !== syllables.trim().split(/\s+/).length)
    throw new Error(`${contextFile}:${i + 1}: want "word<TAB>one syllable per character", got "${line}"`);
  context[word] = syllables.trim();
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
  const parts = pinyin(row, { type: 'all' });
  if (parts.length !== [...row].length) throw new Error(`pinyin of "${row}" has ${parts.length} parts`);
  rowOut.push(`R\t${row}\t${parts.map(p => (p.isZh && p.pinyin ? p.pinyin : '-')).join(' ')}`);
}

// One reading for every Han character of the texts, fault lines included (a wrong character has no context).
const allText = inputs.map(read).join('\n');
const chars = [...new Set([...allText].filter(isHan))].sort((a, b) => a.codePointAt(0) - b.codePointAt(0));
const charOut = chars.map(ch => {
  const p = pinyin(ch, { type: 'array', toneType: 'symbol' })[0];
  if (!p || p === ch) throw new Error(`no reading for ${ch}`);
  return `C\t${ch}\t${p}`;
});

// Taught characters: everything of the levels, the word list and the picture names (opponents' names are not taught).
const taught = [...new Set([...(read(inputs[0]) + read(inputs[1]) + inputs.slice(3).flatMap(namesOf).join(''))].filter(isHan))]
  .sort((a, b) => a.codePointAt(0) - b.codePointAt(0));
const hwd = dirname(require.resolve('hanzi-writer-data/package.json'));
const strokeRows = [];
const noStrokes = [];
// The way the pen travels from a stroke's first median point to its last, on the dominant axis, screen y down:
// 0 left to right, 1 right to left, 2 downward, 3 upward.
const direction = median => {
  const [a, b] = [median[0], median[median.length - 1]];
  const dx = b[0] - a[0], dy = a[1] - b[1];
  return Math.abs(dx) >= Math.abs(dy) ? (dx >= 0 ? 0 : 1) : (dy >= 0 ? 2 : 3);
};
for (const ch of taught) {
  const file = join(hwd, ch + '.json');
  if (!existsSync(file)) { noStrokes.push(ch); continue; }
  const d = JSON.parse(readFileSync(file, 'utf8'));
  if (d.strokes.length !== d.medians.length) throw new Error(`hanzi-writer-data: ${ch} has ${d.strokes.length} outlines and ${d.medians.length} medians`);
  const outlines = d.strokes.map(o => o.trim().replace(/ ?([A-Za-z]) ?/g, '$1'));
  strokeRows.push(`${ch}\t${d.medians.map(direction).join('')}\t${outlines.join('|')}`);
}

const inputSums = [...inputs, contextFile].map(rel => `${rel} sha256 ${sha(read(rel))}`);
const header = [
  '# Pinyin of the shipped texts, made by tools/reading/make-reading.mjs; do not edit by hand.',
  `# pinyin-pro ${versionOf('pinyin-pro')}, hanzi-writer-data ${versionOf('hanzi-writer-data')}`,
  ...inputSums.map(s => '# input ' + s),
  '# R<TAB>row<TAB>one syllable per character ("-" for a non-Han one); C<TAB>character<TAB>its reading alone',
];
const pinyinText = [...header, ...rowOut, ...charOut].join('\n') + '\n';
const strokesText = [
  '# Strokes of the taught characters (the Make Me a Hanzi outlines of hanzi-writer-data), made by',
  '# tools/reading/make-reading.mjs; do not edit by hand.',
  `# hanzi-writer-data ${versionOf('hanzi-writer-data')}`,
  ...inputSums.map(s => '# input ' + s),
  `# taught characters without strokes in the source: ${noStrokes.join('') || 'none'}`,
  '# character<TAB>pen direction of each stroke (0 right, 1 left, 2 down, 3 up)<TAB>outlines in writing order, "|" between:',
  '# SVG path data in a 1024 box, y up from a baseline 900 below the top',
  ...strokeRows,
].join('\n') + '\n';

const outputs = [
  ['assets/Resources/reading/pinyin.txt', pinyinText],
  ['assets/Resources/reading/strokes.txt', strokesText],
  ['assets/Resources/reading/LICENSE-pinyin-pro.txt', readFileSync(join(dirname(require.resolve('pinyin-pro/package.json')), 'LICENSE'), 'utf8')],
  ['assets/Resources/reading/ARPHICPL-hanzi-writer-data.txt', readFileSync(join(hwd, 'ARPHICPL.TXT'), 'utf8')],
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
